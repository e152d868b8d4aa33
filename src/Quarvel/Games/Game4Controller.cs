using System.Numerics;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Services;

namespace Quarvel.Games;

/// <summary>
/// Game 4: for 45 seconds a row of 3 to 6 images moves left like a conveyor, one place per answer,
/// and the player says whether the leftmost image matches the rightmost one (input as in Game 3).
/// After the first two answers all but the two rightmost images are covered. The level sets the
/// row length; it rises after a long run of correct answers, falls after repeated wrong ones, and
/// the level reached is stored for the next game when the clock runs out.
/// </summary>
public sealed class Game4Controller : MiniGame
{
    public const string LEVEL = "game_4_level";

    private const int SLOT_COUNT = 6;
    private const int MIN_IMAGES = 3;

    /// <summary>The first level whose row holds all six images.</summary>
    private const int FULL_ROW_LEVEL = SLOT_COUNT - MIN_IMAGES + 1;

    /// <summary>
    /// The highest level a game starts at. Above the full row a level is no harder, so a higher
    /// start would only inflate the points (level × 200 a correct answer).
    /// </summary>
    public const int MAX_START_LEVEL = FULL_ROW_LEVEL;

    private const float GAME_TIME = 45f;
    private const int START_COUNTDOWN = 3;
    private const float PREVIEW_STEP = 0.9f;
    private const float SLOT_SPACING = 40f;

    public static Game4Controller Instance => GameContext.Current.Get<Game4Controller>();

    public Sprite[] sprites = [];
    public Text mLevelText = null!;

    private readonly int[] mImageType = new int[SLOT_COUNT];
    private readonly SpriteRenderer[] mSlots = new SpriteRenderer[SLOT_COUNT];
    private readonly SpriteRenderer[] mCovers = new SpriteRenderer[SLOT_COUNT];
    private readonly Countdown mGameEndCountdown = new(false, GAME_TIME);
    private int mLevel;
    private int mImagesCount;
    private int mScore;
    private int mAnswersCount;
    private int mCorrectAnswersCount;
    private int mCorrectAnswersInRow;
    private int mWrongAnswersInRow;
    private bool mLevelChanged;
    private int mCorrectAnswersCountBeforeLevelChange;
    private int mWrongAnswersCountBeforeLevelChange;

    // ---- Rules ----

    /// <summary>Images in the row: 3 at level 1, one more a level, 6 from level 4 on.</summary>
    public static int ImagesForLevel(int level) => MIN_IMAGES + Math.Clamp(level, 1, FULL_ROW_LEVEL) - 1;

    /// <summary>Local x of a slot: the row is centred on the game's origin, 40 units apart.</summary>
    public static float SlotX(int imagesCount, int slot) => SLOT_SPACING * (slot - (imagesCount - 1) / 2f);

    /// <summary>Points of a correct answer after <paramref name="correctInRow"/> correct answers in a row.</summary>
    public static int Points(int level, int correctInRow) => level * 200 + correctInRow * 20 - 150;

    /// <summary>Opacity of the covers: none for the first two answers, then 0.85, solid from a streak of 4.</summary>
    public static float CoverOpacity(int answersCount, int correctInRow) =>
        answersCount < 2 ? 0f : correctInRow < 4 ? 0.85f : 1f;

    /// <summary>The level rises after 30 correct answers since the last change with the last 10 in a row, once until it falls.</summary>
    public static bool ShouldLevelUp(int correctSinceChange, int correctInRow, bool levelChanged) =>
        correctSinceChange >= 30 && correctInRow >= 10 && !levelChanged;

    /// <summary>The level falls after 5 wrong answers since the last change with the last 3 in a row, never below 1.</summary>
    public static bool ShouldLevelDown(int wrongSinceChange, int wrongInRow, int level) =>
        wrongSinceChange >= 5 && wrongInRow >= 3 && level >= 2;

    /// <summary>The level a game starts at from the stored one: at least 1, at most <see cref="MAX_START_LEVEL"/>.</summary>
    public static int StartLevel(int storedLevel) => Math.Clamp(storedLevel, 1, MAX_START_LEVEL);

    public static string LevelChangeMessage(int imagesCount) =>
        $"You will play with <b>{imagesCount}</b> images now. Remember if the <b>most left</b> and the <b>most right</b> image <b>match</b> or <b>not</b>.";

    // ---- Lifecycle ----

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            var slot = SceneObject.Child(i);
            mSlots[i] = slot?.GetComponent<SpriteRenderer>()
                ?? throw new InvalidOperationException($"{SceneObject.Path} needs a sprite slot as child {i}");
            mCovers[i] = slot.Child(0)?.GetComponent<SpriteRenderer>()
                ?? throw new InvalidOperationException($"{slot.Path} needs a cover sprite as its first child");
        }
        Enabled = false;
    }


    // ---- Play ----

    public void StartGame()
    {
        Enabled = true;
        InitCamera();
        GameController.Instance.IgnoreInput = false;
        HudGroup?.SetActive(true);
        Array.Clear(mImageType);
        mLevel = LoadLevel();
        mScore = 0;
        mAnswersCount = 0;
        mCorrectAnswersCount = 0;
        mCorrectAnswersInRow = 0;
        mWrongAnswersInRow = 0;
        mCorrectAnswersCountBeforeLevelChange = 0;
        mWrongAnswersCountBeforeLevelChange = 0;
        mLevelChanged = false;
        SetImagesCount();
        InitImages();
        GameUI.Instance.UpdateRemainingTime(GAME_TIME);
        // The row stays hidden and the clock still until the 3-2-1 is over.
        SceneObject.SetActive(false);
        Game3Controller.HudCountdown().StartCountdown(START_COUNTDOWN, OnStartCountdownEnd);
    }

    /// <summary>The stored level made sane (see <see cref="StartLevel"/>); a corrected value is stored back.</summary>
    private static int LoadLevel()
    {
        int stored = Prefs.Load(LEVEL, 1);
        int level = StartLevel(stored);
        if (level != stored) Prefs.Save(LEVEL, level);
        return level;
    }

    private void OnStartCountdownEnd()
    {
        // A game cleared during the countdown stays cleared.
        if (!Enabled) return;
        SceneObject.SetActive(true);
        mGameEndCountdown.Start();
    }

    protected override void OnFrame()
    {
        if (mGameEndCountdown.Active)
        {
            mGameEndCountdown.Update(Time.DeltaTime);
            if (mGameEndCountdown.Finished)
            {
                Prefs.Save(LEVEL, mLevel);
                GameController.Instance.ShowStartUI(mScore);
                return;
            }
            GameUI.Instance.UpdateRemainingTime(mGameEndCountdown.TimeLeft);
        }

        var game = GameController.Instance;
        if (game.gameState != GameController.GameState.Running || game.IgnoreInput) return;
        var answers = Game3Controller.ReadAnswers(Input, ScreenUtil.width, ScreenUtil.height);
        if (answers.Pointer is { } pointer) OnScreenClick(pointer);
        // A click that started a level change has hidden the row: no key answer in the same frame.
        if (answers.Key is { } key && SceneObject.ActiveSelf) OnScreenClick(key);
    }

    private void OnScreenClick(bool answerMatch)
    {
        mAnswersCount++;
        if (Game3Controller.IsCorrectAnswer(answerMatch, mImageType[0], mImageType[mImagesCount - 1])) OnCorrectAnswer();
        else OnWrongAnswer();
        NextImage();
    }

    private int WrongAnswersCount => mAnswersCount - mCorrectAnswersCount;

    private void OnCorrectAnswer()
    {
        int points = Points(mLevel, mCorrectAnswersInRow);
        mScore += points;
        GameUI.Instance.ShowScoreAnimation(points, mScore, Game3Controller.PopupPoint(Scene, mSlots[mImagesCount - 1].SceneObject.Position));
        mCorrectAnswersCount++;
        mCorrectAnswersInRow++;
        mWrongAnswersInRow = 0;
        PlaySound(GameController.AUDIO_CORRECT);

        if (!ShouldLevelUp(mCorrectAnswersCount - mCorrectAnswersCountBeforeLevelChange, mCorrectAnswersInRow, mLevelChanged)) return;
        mLevelChanged = true;
        mLevel++;
        MarkLevelChange();
        OnLevelChange();
    }

    private void OnWrongAnswer()
    {
        mCorrectAnswersInRow = 0;
        mWrongAnswersInRow++;
        PlaySound(GameController.AUDIO_WRONG);

        if (!ShouldLevelDown(WrongAnswersCount - mWrongAnswersCountBeforeLevelChange, mWrongAnswersInRow, mLevel)) return;
        mLevelChanged = false;
        mLevel--;
        MarkLevelChange();
        OnLevelChange();
    }

    private void MarkLevelChange()
    {
        mCorrectAnswersCountBeforeLevelChange = mCorrectAnswersCount;
        mWrongAnswersCountBeforeLevelChange = WrongAnswersCount;
    }

    /// <summary>Hides the row (pausing the clock and input), redraws it for the new level, explains it and counts down again.</summary>
    private void OnLevelChange()
    {
        SceneObject.SetActive(false);
        SetImagesCount();
        InitImages();
        if (LevelChangeText is { } text)
        {
            text.Content = LevelChangeMessage(mImagesCount);
            text.SceneObject.SetActive(true);
        }
        Game3Controller.HudCountdown().StartCountdown(START_COUNTDOWN, OnLevelChangeCountdownEnd);
    }

    private void OnLevelChangeCountdownEnd()
    {
        LevelChangeText?.SceneObject.SetActive(false);
        // A game cleared during the countdown stays cleared.
        if (Enabled) SceneObject.SetActive(true);
    }

    /// <summary>Raises the level at once, from a control in the scene; the level is not stored.</summary>
    public void PlusLevel()
    {
        ClearAnswerCounts();
        mLevel++;
        OnLevelChange();
    }

    /// <summary>Lowers the level at once (not below 1), from a control in the scene; the level is not stored.</summary>
    public void MinusLevel()
    {
        if (mLevel > 1) mLevel--;
        ClearAnswerCounts();
        OnLevelChange();
    }

    private void ClearAnswerCounts()
    {
        mAnswersCount = 0;
        mCorrectAnswersCount = 0;
        mCorrectAnswersInRow = 0;
    }

    public void PlaySound(int audioType) => GameController.Instance.PlaySound(audioType, 1f);

    public void Clear()
    {
        StopAllTasks();
        // A level change cut short must not leave its text up for the next game.
        LevelChangeText?.SceneObject.SetActive(false);
        HudGroup?.SetActive(false);
        mGameEndCountdown.Stop();
        SceneObject.SetActive(false);
        Enabled = false;
    }

    // ---- The row ----

    private void SetImagesCount()
    {
        mLevelText.Content = $"Level: {mLevel}";
        int count = ImagesForLevel(mLevel);
        if (count == mImagesCount) return;
        mImagesCount = count;
        PositionImages();
    }

    private void PositionImages()
    {
        InitCamera();
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            var slot = mSlots[i].SceneObject;
            bool inRow = i < mImagesCount;
            if (inRow) slot.LocalPosition = new Vector3(SlotX(mImagesCount, i), 0, 0);
            slot.SetActive(inRow);
        }
    }

    private void InitImages()
    {
        SetCover();
        for (int i = 0; i < mImagesCount; i++) ShowImage(i, RandomImage());
    }

    /// <summary>Every image moves one place left; the leftmost drops out and a new one enters on the right.</summary>
    private void NextImage()
    {
        SetCover();
        for (int i = 0; i < mImagesCount - 1; i++) ShowImage(i, mImageType[i + 1]);
        ShowImage(mImagesCount - 1, RandomImage());
    }

    private int RandomImage() => Random.Range(0, sprites.Length);

    private void ShowImage(int slot, int image)
    {
        mImageType[slot] = image;
        mSlots[slot].Sprite = sprites[image];
    }

    /// <summary>
    /// Covers every image but the two rightmost. The covers beyond are cleared too: when the row
    /// shrinks, the slot that becomes second from the right must not keep the cover it had.
    /// </summary>
    private void SetCover()
    {
        var covered = Color.White.WithAlpha(CoverOpacity(mAnswersCount, mCorrectAnswersInRow));
        for (int i = 0; i < SLOT_COUNT; i++)
            mCovers[i].Color = i < mImagesCount - 2 ? covered : Color.Clear;
    }

    // ---- Menu preview ----

    protected override float PreviewInterval => PREVIEW_STEP;

    protected override void PreviewStep() => NextImage();

    public void StartPreview()
    {
        SceneObject.SetActive(true);
        mIsPreview = true;
        Array.Clear(mImageType);
        mLevel = 1;
        // Two answers and no streak: the preview shows the covers at 0.85.
        mAnswersCount = 2;
        mCorrectAnswersInRow = 0;
        SetImagesCount();
        NextImage();
        RunPreview();
    }

    // ---- Camera ----

    /// <summary>Frames the row: its size grows with the number of images, closer in landscape.</summary>
    protected override void InitCamera()
    {
        if (Scene.MainCamera is not { } camera) return;
        bool landscape = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Landscape;
        CameraFraming.Frame(camera, mImagesCount * (landscape ? 20f : 37f), landscape ? new Vector3(0, -10, -100) : new Vector3(0, 0, -100), clearBanner: landscape);
    }

    // ---- Scene lookups ----

    private static SceneObject? HudGroup => GameUI.Instance.panel.Child("Game4");

    private static Text? LevelChangeText => GameUI.Instance.panel.Find("Game4/LevelChangeText")?.GetComponent<Text>();

}
