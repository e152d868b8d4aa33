using System.Globalization;
using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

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

    private readonly List<SceneObject> mPooledPoints = new();

    // Texts built once each, so that rounds and awards that come again build no text.
    private readonly Dictionary<(int Round, int Rounds), string> mRoundTexts = new();
    private readonly Dictionary<int, string> mPointsTexts = new();

    /// <summary>The whole seconds that the time line shows now; none while it shows something else.</summary>
    private int? mShownSeconds;

    /// <summary>The HUD's elements, handed over by the scene's builder.</summary>
    public HudView View { get; set; } = null!;

    /// <summary>"GamePanel": the HUD as a whole.</summary>
    public SceneObject panel => View.Panel;

    /// <summary>The 3-2-1 that every game start and level change runs.</summary>
    public CountdownTextAnimation Countdown => View.Countdown;

    /// <summary>The score line: "Score: " and the score in bold.</summary>
    public static string ScoreLabel(int score) => string.Create(CultureInfo.InvariantCulture, $"Score: <b>{score}</b>");

    /// <summary>A remaining time in whole seconds, rounded up and never below 0.</summary>
    public static int RemainingSeconds(float remainingTime) => Math.Max(0, (int)MathF.Ceiling(remainingTime));

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        if (View is null) throw new InvalidOperationException($"{nameof(GameUI)} on {SceneObject.Path} has no HUD");
        SpawnPointsObject();
        View.BackButton.Click += static () => UIController.Instance.OnBackButtonClicked();
        View.Result.RematchButton.Click += Rematch;
    }

    /// <summary>The HUD becomes the visible panel, without the result panel.</summary>
    public void Show()
    {
        UIController.Instance.ShowPanel(panel);
        HideResult();
    }

    public void HideResult() => View.Result.Panel.SetActive(false);

    /// <summary>Stops the pop-ups in flight (their points never arrive), shows a score of 0 and frees every pop-up.</summary>
    public void Clear()
    {
        StopAllTasks();
        SetScore(0);
        foreach (var popup in mPooledPoints) popup.SetActive(false);
    }

    public void SetScore(int score) => View.ScoreText.Content = ScoreLabel(score);

    public void SetRoundInfo(string info)
    {
        View.RoundInfoText.Content = info;
        mShownSeconds = null;
    }

    /// <summary>Shows the round as "round/rounds".</summary>
    public void ShowRound(int round, int rounds)
    {
        if (!mRoundTexts.TryGetValue((round, rounds), out var text))
            mRoundTexts.Add((round, rounds), text = string.Create(CultureInfo.InvariantCulture, $"{round}/{rounds}"));
        SetRoundInfo(text);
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

    /// <summary>Flies "+points" from <paramref name="position"/> (screen pixels) to the score, which then counts up to <paramref name="score"/>.</summary>
    public void ShowScoreAnimation(int points, int score, Vector3 position) => StartTask(FlyPoints(points, score, position));

    public void DisplayResult(string result)
    {
        var panel = View.Result;
        panel.GameResult.Content = result;
        panel.Panel.SetActive(true);
        panel.RematchButton.Interactable = true;
        panel.WaitingText.SetActive(false);
    }

    public void Rematch() => GameController.Instance.Rematch();

    /// <summary>The pop-up stands still for 0.5 s above the point, flies to the score in 0.3 s, then the score counts up.</summary>
    private IEnumerator<Wait> FlyPoints(int points, int score, Vector3 position)
    {
        var popup = FreePointsObject();
        popup.GetComponent<Text>()?.Content = PointsText(points);
        var rect = popup.GetComponent<RectTransform>();
        if (rect is null || View.ScoreText.GetComponent<RectTransform>() is not { } target) yield break;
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
        ScoreController.Instance.UpdateScore(points, score);
    }

    /// <summary>"+points".</summary>
    private string PointsText(int points)
    {
        if (!mPointsTexts.TryGetValue(points, out var text))
            mPointsTexts.Add(points, text = "+" + points.ToString(CultureInfo.InvariantCulture));
        return text;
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
        var popup = View.PointsTemplate.Clone(View.PointsAnim);
        popup.SetActive(false);
        mPooledPoints.Add(popup);
        return popup;
    }
}
