using System.Globalization;
using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;
using Quarvel.UI;

namespace Quarvel.Core;

/// <summary>
/// The HUD shown while a game runs: the score, the round or time line, the back button, the result
/// panel, and the points pop-ups that fly from where points were won to the score, which then
/// counts up (<see cref="ScoreController"/>). Pop-ups are pooled: the pool grows to the largest
/// number in flight at once and never shrinks.
/// </summary>
public sealed class GameUI : Component
{
    /// <summary>A pop-up appears this many pixels above the point where its points were won.</summary>
    private const float POPUP_RISE = 35f;

    private const float POPUP_HOLD_TIME = 0.5f;
    private const float POPUP_FLIGHT_TIME = 0.3f;

    /// <summary>"0:00" to "9:59": every time a game clock shows.</summary>
    private static readonly string[] sClockTexts = Enumerable.Range(0, 600).Select(s => TimeUtil.ProcessTime(s)).ToArray();

    public static GameUI Instance => GameContext.Current.Get<GameUI>();

    /// <summary>The pop-up template: an object with a text element.</summary>
    public SceneObject pointsPrefab = null!;

    private readonly List<SceneObject> mPooledPoints = new();
    private Text? mScoreText;
    private Text? mRoundInfoText;
    private SceneObject? mPointsAnim;
    private SceneObject? mResultPanel;

    /// <summary>The whole seconds that the time line shows now; none while it shows something else.</summary>
    private int? mShownSeconds;

    /// <summary>"GamePanel", under the first child of this component's object.</summary>
    public SceneObject panel { get; private set; } = null!;

    /// <summary>The score line: "Score: " and the score in bold.</summary>
    public static string ScoreLabel(int score) => string.Create(CultureInfo.InvariantCulture, $"Score: <b>{score}</b>");

    /// <summary>A remaining time in whole seconds, rounded up and never below 0.</summary>
    public static int RemainingSeconds(float remainingTime) => Math.Max(0, (int)MathF.Ceiling(remainingTime));

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        panel = SceneObject.Child(0)?.Child("GamePanel")
            ?? throw new InvalidOperationException($"{nameof(GameUI)} on {SceneObject.Path} needs \"GamePanel\" under its first child");
        mScoreText = panel.Child("ScoreText")?.GetComponent<Text>();
        mRoundInfoText = panel.Child("RoundInfoText")?.GetComponent<Text>();
        mPointsAnim = panel.Child("PointsAnim");
        mResultPanel = panel.Child("ResultPanel");
        SpawnPointsObject();
        panel.Find("BackButton")?.GetComponent<Button>()?.Click += static () => UIController.Instance.OnBackButtonClicked();
        panel.Find("ResultPanel/RematchButton")?.GetComponent<Button>()?.Click += Rematch;
    }

    /// <summary>The HUD becomes the visible panel, without the result panel.</summary>
    public void Show()
    {
        UIController.Instance.ShowPanel(panel);
        mResultPanel?.SetActive(false);
    }

    /// <summary>Stops the pop-ups in flight (their points never arrive), shows a score of 0 and frees every pop-up.</summary>
    public void Clear()
    {
        StopAllTasks();
        SetScore(0);
        foreach (var popup in mPooledPoints) popup.SetActive(false);
    }

    public void SetScore(int score) => mScoreText?.Content = ScoreLabel(score);

    public void SetRoundInfo(string info)
    {
        mRoundInfoText?.Content = info;
        mShownSeconds = null;
    }

    /// <summary>
    /// Shows a remaining time as "m:ss", rounded up to whole seconds. The text changes only when the
    /// second does, and the game clocks' times come ready-made, so a running clock allocates nothing.
    /// </summary>
    public void UpdateRemainingTime(float remainingTime)
    {
        int seconds = RemainingSeconds(remainingTime);
        if (seconds == mShownSeconds) return;
        SetRoundInfo(seconds < sClockTexts.Length ? sClockTexts[seconds] : TimeUtil.ProcessTime(seconds));
        mShownSeconds = seconds;
    }

    /// <summary>Flies "+points" from <paramref name="position"/> (screen pixels) to the score; <paramref name="score"/> is not used.</summary>
    public void ShowScoreAnimation(int points, int score, Vector3 position) => StartTask(FlyPoints(points, position));

    public void DisplayResult(string result)
    {
        if (mResultPanel is null) return;
        mResultPanel.Child("GameResult")?.GetComponent<Text>()?.Content = result;
        mResultPanel.SetActive(true);
        mResultPanel.Child("RematchButton")?.GetComponent<Button>()?.Interactable = true;
        mResultPanel.Child("WaitingText")?.SetActive(false);
    }

    public void Rematch() => GameController.Instance.Rematch();

    /// <summary>The pop-up stands still for 0.5 s above the point, flies to the score in 0.3 s, then adds its points.</summary>
    private IEnumerator<Wait> FlyPoints(int points, Vector3 position)
    {
        var popup = FreePointsObject();
        popup.GetComponent<Text>()?.Content = "+" + points.ToString(CultureInfo.InvariantCulture);
        var rect = popup.GetComponent<RectTransform>();
        if (rect is null || mScoreText?.GetComponent<RectTransform>() is not { } target) yield break;
        rect.Position = new Vector2(position.X, position.Y + POPUP_RISE);
        var start = rect.Position;
        var end = target.Position;
        popup.SetActive(true);

        yield return Wait.Seconds(POPUP_HOLD_TIME);
        for (float t = 0; t < 1f;)
        {
            t = MathF.Min(t + Time.DeltaTime / POPUP_FLIGHT_TIME, 1f);
            rect.Position = Vector2.Lerp(start, end, t);
            yield return Wait.NextFrame;
        }

        popup.SetActive(false);
        ScoreController.Instance.UpdateScore(points);
    }

    /// <summary>The first pooled pop-up not active in the hierarchy, or a new one.</summary>
    private SceneObject FreePointsObject()
    {
        foreach (var popup in mPooledPoints)
            if (!popup.ActiveInHierarchy) return popup;
        return SpawnPointsObject();
    }

    private SceneObject SpawnPointsObject()
    {
        var popup = pointsPrefab.Clone(mPointsAnim);
        popup.SetActive(false);
        mPooledPoints.Add(popup);
        return popup;
    }
}
