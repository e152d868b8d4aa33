using System.Numerics;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Physics;
using Quarvel.Engine.Rendering;
using Quarvel.Progress;
using Quarvel.Services;
using Quarvel.UI;

namespace Quarvel.Games;

/// <summary>
/// Game 1: a target and, from level 3 on, traps flash for a moment, each in its own ninth of the
/// screen; then they vanish and the player taps where the target was. A hit scores fully, a near
/// miss less the farther it is, a trap or a far tap nothing. Ten rounds; the level rises after two
/// hits in a row, falls after two non-hits in a row, and is stored for the next game. In the menu the
/// same objects play a self-running preview.
/// </summary>
public sealed class Game1Controller : MiniGame
{
    /// <summary>Preference key of the stored level (int, default 1).</summary>
    public const string LEVEL = "game_1_level";

    /// <summary>
    /// The highest level a game starts from. Above 13 only the points still grow (250 per level), so
    /// the cap keeps a corrupt stored level from overflowing the score while leaving room to climb.
    /// </summary>
    public const int MAX_LEVEL = 40;

    public const int ROUNDS = 10;

    /// <summary>A tap closer to the target than this (world units) still scores.</summary>
    public const float MISS_RADIUS = 24f;

    private const int QUADRANTS = 9;
    private const int POINTS_PER_LEVEL = 250;
    private const float SIDE_MARGIN = 85f;
    private const float TOP_ROW_MARGIN = 200f;
    private const float REVEAL_TIME = 2f;
    private const int PREVIEW_LEVEL = 8;
    private const float PREVIEW_DEAL_TIME = 0.75f;

    /// <summary>The tags of the target's and the traps' colliders, which the tap is judged by.</summary>
    public const string TARGET_TAG = "Target";
    public const string TRAP_TAG = "Trap";

    private const float PORTRAIT_ORTHOGRAPHIC_SIZE = 88f;

    /// <summary>
    /// In landscape the short side of the screen spans about the 99 world units that the portrait
    /// width spans at size 88 on a 9:16 screen (88 × 9 / 16), so a cell, the sprites and the scoring
    /// ring keep their proportions when the device turns.
    /// </summary>
    private const float LANDSCAPE_ORTHOGRAPHIC_SIZE = 50f;

    /// <summary>The pixel rectangle, both ends inclusive, in which an object of a quadrant is placed.</summary>
    public readonly record struct QuadrantArea(float XMin, float XMax, float YMin, float YMax);

    /// <summary>The level kept between games.</summary>
    public static readonly StoredLevel Level = new(LEVEL, MAX_LEVEL);

    public static Game1Controller Instance => GameContext.Current.Get<Game1Controller>();

    /// <summary>The target: a sprite with a collider tagged "Target".</summary>
    public SceneObject mTarget = null!;

    /// <summary>The traps: children with a sprite and a collider tagged "Trap"; the first n serve a level with n traps.</summary>
    public SceneObject mTraps = null!;

    private readonly List<int> mAvailablePositions = new();
    private readonly List<RaycastHit> mHits = new();
    private SpriteRenderer mTargetSprite = null!;
    private SpriteRenderer[] mTrapSprites = [];
    private CountdownTextAnimation.EndCallback mOnCountdownEnd = null!;
    private LevelLadder mLadder;
    private int mLevel;
    private int mRound;
    private float mShowTime;

    // ---- Level rules ----

    /// <summary>Seconds the objects are shown at a level: 0.8 − 0.07 × level, and 0.02 once that reaches 0.</summary>
    public static float ShowTimeFor(int level)
    {
        float t = level * -0.07f + 0.8f;
        return t <= 0 ? 0.02f : t;
    }

    public static int TrapsFor(int level) => level switch
    {
        < 3 => 0,
        <= 4 => 1,
        <= 7 => 3,
        <= 10 => 5,
        <= 12 => 6,
        _ => 8,
    };

    public static int HitPoints(int level) => level * POINTS_PER_LEVEL;

    /// <summary>
    /// Points for a tap <paramref name="distance"/> world units from the target: level × (250 − r) with
    /// r = 10 × distance rounded half to even, inside <see cref="MISS_RADIUS"/>; 0 outside.
    /// </summary>
    public static int MissPoints(int level, float distance)
    {
        if (distance >= MISS_RADIUS) return 0;
        int r = (int)MathF.Round(10f * distance, MidpointRounding.ToEven);
        return level * (POINTS_PER_LEVEL - r);
    }

    /// <summary>
    /// Quadrant q of a 3 × 3 grid over a W × H screen lies in column q mod 3 (0 = left) and row q ÷ 3
    /// (0 = bottom). Objects keep 85 × s pixels from the cell's edges, 200 × s from the top of the top row.
    /// </summary>
    public static QuadrantArea QuadrantBounds(int quadrant, int width, int height, float scaler)
    {
        float margin = SIDE_MARGIN * scaler;
        float top = quadrant < 6 ? margin : TOP_ROW_MARGIN * scaler;
        int cellWidth = width / 3, cellHeight = height / 3;
        int column = quadrant % 3, row = quadrant / 3;
        return new QuadrantArea(
            margin + cellWidth * column, cellWidth * (column + 1) - margin,
            margin + cellHeight * row, cellHeight * (row + 1) - top);
    }

    // ---- Lifecycle ----

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        mTargetSprite = SpriteOf(mTarget);
        mTrapSprites = new SpriteRenderer[mTraps.Children.Count];
        for (int i = 0; i < mTrapSprites.Length; i++) mTrapSprites[i] = SpriteOf(mTraps.Children[i]);
        mOnCountdownEnd = OnCountdownEnd;
        Enabled = false;
    }

    public override StoredLevel StoredLevel => Level;

    public override int LevelReached => mLevel;

    // ---- Operations ----

    public override void StartGame()
    {
        Enabled = true;
        GameController.Instance.DisableScreenRotation();
        InitCamera();
        SceneObject.SetActive(true);
        SetObjectsVisibility(false);

        mLevel = Level.Load();
        mLadder.Reset();
        ResetScore();
        mRound = 0;
        SetShowTime();

        PositionAll();
        GameUI.Instance.SetRoundInfo(RoundInfo(1));
        SetObjectsVisibility(false);
        StartCountdown(mOnCountdownEnd);
    }

    public override void Clear()
    {
        base.Clear();
        GameController.Instance.EnableScreenRotation();
    }

    protected override float PreviewInterval => PREVIEW_DEAL_TIME;

    protected override void PreviewStep() => PositionAll();

    protected override void DealPreview()
    {
        mLevel = PREVIEW_LEVEL;
        SetTraps();
        SetObjectsVisibility(true);
    }

    /// <summary>Raises the level by one and deals at once; the level is not stored.</summary>
    public void PlusLevel() => ChangeLevel(1);

    /// <summary>Lowers the level by one, never below 1, and deals at once; the level is not stored.</summary>
    public void MinusLevel() => ChangeLevel(mLevel > 1 ? -1 : 0);

    // ---- Rounds ----

    private void OnCountdownEnd() => StartTask(ShowStep(mShowTime));

    private IEnumerator<Wait> ShowStep(float time)
    {
        SetObjectsVisibility(true);
        yield return Wait.Seconds(time);
        SetObjectsVisibility(false);
        GameController.Instance.IgnoreInput = false;
    }

    protected override void OnFrame()
    {
        if (!TakesInput || !Tap.TryGetNew(Input, out var point)) return;

        var ray = MainCamera.ScreenPointToRay(point);
        Scene.Physics.RaycastAll(ray, mHits);
        JudgeTap(ray.Origin);
        StartTask(NextRound());
    }


    /// <summary>The nearest of a target and a trap under the tap decides; with neither it is a miss.</summary>
    private void JudgeTap(Vector3 rayOrigin)
    {
        var target = mTarget.Position;
        Stats.Tap(new TapOffset(rayOrigin.X - target.X, rayOrigin.Y - target.Y, mLevel));
        foreach (var hit in mHits)
        {
            if (hit.Tag == TARGET_TAG)
            {
                OnTargetHit();
                return;
            }
            if (hit.Tag == TRAP_TAG)
            {
                OnTrapHit();
                return;
            }
        }
        var offset = mTarget.Position - rayOrigin;
        OnTargetMiss(new Vector2(offset.X, offset.Y).Length());
    }

    private void OnTargetHit()
    {
        AddPoints(HitPoints(mLevel), TargetScreenPosition());
        CountAnswer(true);
        mLevel = mLadder.Hit(mLevel);
        PlaySound(GameController.AUDIO_CORRECT);
    }

    private void OnTrapHit()
    {
        CountAnswer(false);
        mLevel = mLadder.Miss(mLevel);
        PlaySound(GameController.AUDIO_WRONG);
    }

    /// <summary>A near miss scores but still counts as a non-hit for the level.</summary>
    private void OnTargetMiss(float distance)
    {
        int points = MissPoints(mLevel, distance);
        int sound = GameController.AUDIO_WRONG;
        if (points > 0)
        {
            AddPoints(points, TargetScreenPosition());
            sound = GameController.AUDIO_SELECT;
        }
        PlaySound(sound);
        CountAnswer(false);
        mLevel = mLadder.Miss(mLevel);
    }

    /// <summary>Reveals where everything was for 2 s with input closed, then ends the game or deals the next round.</summary>
    private IEnumerator<Wait> NextRound()
    {
        mRound++;
        SetShowTime();
        GameController.Instance.IgnoreInput = true;
        SetObjectsVisibility(true);
        yield return Wait.Seconds(REVEAL_TIME);

        SetObjectsVisibility(false);
        if (mRound >= ROUNDS)
        {
            ReportFinished(mLevel);
            yield break;
        }
        GameUI.Instance.SetRoundInfo(RoundInfo(mRound + 1));
        PositionAll();
        StartCountdown(mOnCountdownEnd);
    }

    private void ChangeLevel(int step)
    {
        StopAllTasks();
        mLevel += step;
        mRound = 0;
        SetShowTime();
        PositionAll();
        GameUI.Instance.View.Game1LevelText.Content = $"Level: {mLevel}";
        SceneObject.SetActive(true);
        StartTask(ShowStep(mShowTime));
    }

    // ---- Dealing ----

    private void SetShowTime() => mShowTime = ShowTimeFor(mLevel);

    private void SetTraps()
    {
        int count = TrapsFor(mLevel);
        var traps = mTraps.Children;
        for (int i = 0; i < traps.Count; i++) traps[i].SetActive(i < count);
    }

    /// <summary>The target takes a free quadrant in its parent's coordinates, each active trap one in world coordinates.</summary>
    private void PositionAll()
    {
        SetTraps();
        ResetAvailablePositions();
        mTarget.LocalPosition = new Vector3(GetPosition(GetAvailableQuadrant()), 0);
        var traps = mTraps.Children;
        for (int i = 0; i < traps.Count; i++)
            if (traps[i].ActiveSelf) traps[i].Position = new Vector3(GetPosition(GetAvailableQuadrant()), 0);
    }

    private void ResetAvailablePositions()
    {
        mAvailablePositions.Clear();
        for (int q = 0; q < QUADRANTS; q++) mAvailablePositions.Add(q);
    }

    private int GetAvailableQuadrant()
    {
        int index = Random.Range(0, mAvailablePositions.Count);
        int quadrant = mAvailablePositions[index];
        mAvailablePositions.RemoveAt(index);
        return quadrant;
    }

    /// <summary>A random point of the quadrant's area, as a world point through the main camera.</summary>
    private Vector2 GetPosition(int quadrant)
    {
        var area = QuadrantBounds(quadrant, ScreenUtil.width, ScreenUtil.height, UIController.Instance.canvasScaler);
        float x = Random.Range(area.XMin, area.XMax);
        float y = Random.Range(area.YMin, area.YMax);
        var world = MainCamera.ScreenToWorldPoint(new Vector3(x, y, 0));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Switches the drawing of the target and the traps; objects and colliders stay, so a tap on a hidden
    /// object still hits it. Inactive traps follow too, so a trap that a later deal activates is shown or
    /// hidden like the rest instead of keeping a stale drawing state through the countdown.
    /// </summary>
    private void SetObjectsVisibility(bool visible)
    {
        mTargetSprite.Enabled = visible;
        foreach (var sprite in mTrapSprites) sprite.Enabled = visible;
    }

    // ---- Camera ----

    /// <summary>
    /// Frames the main camera for the orientation. The landscape size is fixed, so repeated turns and
    /// banner changes give the same framing; the camera stands 2 units higher there and makes room
    /// for the banner.
    /// </summary>
    protected override void InitCamera()
    {
        bool portrait = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Portrait;
        CameraFraming.Frame(MainCamera,
            portrait ? PORTRAIT_ORTHOGRAPHIC_SIZE : LANDSCAPE_ORTHOGRAPHIC_SIZE,
            new Vector3(0, portrait ? 0 : 2, CAMERA_Z),
            clearBanner: !portrait);
    }

    // ---- Helpers ----

    private Vector3 TargetScreenPosition() => MainCamera.WorldToScreenPoint(mTarget.Position);

    private static string RoundInfo(int round) => $"{round}/{ROUNDS}";

    private static SpriteRenderer SpriteOf(SceneObject obj) =>
        obj.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"{obj.Path} needs a SpriteRenderer");
}
