using System.Globalization;
using System.Numerics;
using System.Text;
using Quarvel.Advertising;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;
using Quarvel.Services;
using Quarvel.UI;

namespace Quarvel.Core;

/// <summary>
/// The start screen of a game, in two forms. The start form presents the game with its high score
/// and last five scores, and a tap anywhere starts it. The final form, shown when a game ends, adds
/// the final score, swaps the tap area for a play-again button and asks for the banner; a new best
/// score sets off a short firework display. The screen lays itself out by orientation, keeps clear
/// of the banner, and re-lays itself on a turn or a banner change while shown.
/// </summary>
public sealed class GameStartUI : Component
{
    /// <summary>The statistics list this many last scores, newest first.</summary>
    private const int SCORE_LINES = 5;

    /// <summary>Seconds of fireworks for a final score above the high score.</summary>
    private const float NEW_BEST_FIREWORK_SECONDS = 3f;

    public static GameStartUI Instance => GameContext.Current.Get<GameStartUI>();

    private int mSelectedGame;
    private bool mIsFinalScreen;
    private int mHighScore;
    private PointerTrigger? mTapTrigger;
    private RectTransform? mStats;
    private Text? mHighScoreText;
    private Text? mScoresText;
    private Text? mFinalScoreText;
    private SceneObject? mStartText;
    private RectTransform? mPlayAgainButton;

    /// <summary>"GameStartPanel", under the first child of this component's object.</summary>
    public SceneObject panel { get; private set; } = null!;

    /// <summary>Anchored positions (canvas units) of the screen's parts; a description without a position stays where it is.</summary>
    public readonly record struct Layout(
        Vector2 PictureAnchors, Vector2 Picture, Vector2 Stats, Vector2? GameInfo, Vector2 PlayAgainAnchors, Vector2 PlayAgain);

    /// <summary>Landscape: picture left and statistics right, above the banner; the play-again button in the upper-right corner.</summary>
    public static Layout LandscapeLayout(float bannerLift, float divisor) => new(
        PictureAnchors: new(0.5f, 0f),
        Picture: new(-350, bannerLift + 300 / divisor),
        Stats: new(350, bannerLift + 300 / divisor),
        GameInfo: null,
        PlayAgainAnchors: new(1f, 1f),
        PlayAgain: new(-165, -95));

    /// <summary>Portrait: picture, description and statistics in a column, the play-again button at the bottom above the banner.</summary>
    public static Layout PortraitLayout(int game, bool isFinalScreen, float bannerLift) => new(
        PictureAnchors: new(0.5f, 0.5f),
        Picture: new(0, isFinalScreen ? 300 : 150),
        Stats: new(0, bannerLift + (isFinalScreen ? 500 : 320)),
        GameInfo: new(0, game == 4 ? (isFinalScreen ? -425 : -500) : (isFinalScreen ? -275 : -350)),
        PlayAgainAnchors: new(0.5f, 0f),
        PlayAgain: new(0, bannerLift + 100));

    /// <summary>
    /// The five lines of the last-scores list, each ending in a line feed: the newest entry in bold,
    /// then the older ones; a missing or empty entry shows as "0". An entry that is not a number is
    /// shown as it is stored.
    /// </summary>
    public static string ScoreLines(string stored)
    {
        var entries = stored.Split(',');
        var lines = new StringBuilder();
        for (int i = 0; i < SCORE_LINES; i++)
        {
            string entry = i < entries.Length ? entries[i] : "";
            if (entry.Length == 0) lines.Append('0');
            else if (i == 0) lines.Append("<b>").Append(entry).Append("</b>");
            else lines.Append(entry);
            lines.Append('\n');
        }
        return lines.ToString();
    }

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        panel = SceneObject.Child(0)?.Child("GameStartPanel")
            ?? throw new InvalidOperationException($"{nameof(GameStartUI)} on {SceneObject.Path} needs \"GameStartPanel\" under its first child");
        mTapTrigger = panel.GetComponent<PointerTrigger>();
        mStats = panel.Child("Stats")?.GetComponent<RectTransform>();
        mHighScoreText = panel.Find("Stats/HighScoreText")?.GetComponent<Text>();
        mScoresText = panel.Find("Stats/ScoresText")?.GetComponent<Text>();
        mFinalScoreText = panel.Find("Stats/FinalScoreText")?.GetComponent<Text>();
        mStartText = panel.Child("StartText");
        mPlayAgainButton = panel.Child("PlayAgainButton")?.GetComponent<RectTransform>();
        panel.Child("BackButton")?.GetComponent<Button>()?.Click += static () => UIController.Instance.OnBackButtonClicked();
        mIsFinalScreen = false;
    }

    protected override void OnActivate()
    {
        EventHandler.onScreenOrientationChanged += OnScreenOrientationChanged;
        EventHandler.onAdBannerVisibilityChanged += OnAdBannerVisibilityChanged;
    }

    protected override void OnDeactivate()
    {
        EventHandler.onScreenOrientationChanged -= OnScreenOrientationChanged;
        EventHandler.onAdBannerVisibilityChanged -= OnAdBannerVisibilityChanged;
    }

    /// <summary>Shows the screen of <paramref name="selectedGame"/> in the start form, or the final form without a final score.</summary>
    public void Show(int selectedGame, bool isFinalScreen)
    {
        mSelectedGame = selectedGame;
        mIsFinalScreen = isFinalScreen;
        mFinalScoreText?.SceneObject.SetActive(false);
        GameController.Instance.SelectedGame = selectedGame;
        Init();
        SetUIPosition();
        mTapTrigger?.Enabled = !isFinalScreen;
        mStartText?.SetActive(!isFinalScreen);
        mPlayAgainButton?.SceneObject.SetActive(isFinalScreen);
        UIController.Instance.ShowPanel(panel);
    }

    /// <summary>
    /// The final form with the final score in green, and the banner. It runs before the score is
    /// saved, so the high score read here is the one the final score has to beat for the fireworks.
    /// </summary>
    public void Show(int selectedGame, int finalScore)
    {
        Show(selectedGame, true);
        if (mFinalScoreText is not null)
        {
            mFinalScoreText.SceneObject.SetActive(true);
            mFinalScoreText.Content = string.Create(CultureInfo.InvariantCulture, $"Final score: <b><color=#0F0>{finalScore}</color></b>");
        }
        Ads.Instance.ShowBanner();
        if (finalScore > mHighScore && GameController.Instance.FireworkSpawner is { isRunning: false } fireworks)
            fireworks.StartFirework(NEW_BEST_FIREWORK_SECONDS);
    }

    /// <summary>The action of the tap area and of the play-again button.</summary>
    public void StartGame()
    {
        mIsFinalScreen = false;
        GameController.Instance.StartGame(false);
    }

    /// <summary>Fills the statistics of the selected game and shows its presentation group alone.</summary>
    private void Init()
    {
        int game = mSelectedGame;
        mHighScore = Prefs.Load(GameController.HighScoreKey(game), 0);
        mHighScoreText?.Content = string.Create(CultureInfo.InvariantCulture, $"High score: <b>{mHighScore}</b>");
        for (int i = 1; i <= 4; i++) GameGroup(i)?.SetActive(i == game);
        mScoresText?.Content = ScoreLines(Prefs.Load(GameController.LastScoresKey(game), ""));
    }

    private void SetUIPosition()
    {
        float bannerLift = UIController.BannerLift();
        var layout = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Landscape
            ? LandscapeLayout(bannerLift, UIController.Instance.LayoutDivisor)
            : PortraitLayout(mSelectedGame, mIsFinalScreen, bannerLift);
        var group = GameGroup(mSelectedGame);
        if (group?.Child("PictureNode")?.GetComponent<RectTransform>() is { } picture)
        {
            picture.Anchors = layout.PictureAnchors;
            picture.AnchoredPosition = layout.Picture;
        }
        if (layout.GameInfo is { } gameInfo) group?.Child("GameInfoText")?.GetComponent<RectTransform>()?.AnchoredPosition = gameInfo;
        mStats?.AnchoredPosition = layout.Stats;
        if (mPlayAgainButton is not null)
        {
            mPlayAgainButton.Anchors = layout.PlayAgainAnchors;
            mPlayAgainButton.AnchoredPosition = layout.PlayAgain;
        }
    }

    /// <summary>The presentation group "Game1" to "Game4"; none for another number.</summary>
    private SceneObject? GameGroup(int game) => panel.Child("Game" + game.ToString(CultureInfo.InvariantCulture));

    private void OnScreenOrientationChanged(ScreenUtil.Orientation orientation)
    {
        if (panel.ActiveInHierarchy) SetUIPosition();
    }

    private void OnAdBannerVisibilityChanged(bool visible)
    {
        if (panel.ActiveInHierarchy) SetUIPosition();
    }
}
