using System.Globalization;
using Quarvel.Advertising;
using Quarvel.Effects;
using Quarvel.Engine.Audio;
using Quarvel.Engine.Core;
using Quarvel.Engine.Physics;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Games;
using Quarvel.Progress;
using Quarvel.UI;

namespace Quarvel.Core;

/// <summary>
/// The spine of the game flow: the state of play, the selected game (1 to 4), the input gate and
/// the sound switch. It starts and restarts a game; when the game reports its end it stores the
/// level and the score history, shows the final score, and clears the game after the frame, once
/// the game's own frame or task has returned. Every game that ends, and every game left for the
/// menu, goes into the history. It shows the four menu previews in their viewports
/// and plays the game sounds. A game number outside 1 to 4 selects no game: the per-game step is
/// skipped, the rest still runs.
/// </summary>
public sealed class GameController : Component
{
    public enum GameState
    {
        Menu = 0,
        Running = 1,
        Ended = 2,
    }

    public const int GAME_COUNT = 4;

    public enum GameType
    {
        Singleplayer = 0,
        Multiplayer = 1,
    }

    public const string PREF_SOUND = "pref_sound";
    public const int AUDIO_SELECT = 0;
    public const int AUDIO_SUCCESS = 1;
    public const int AUDIO_WRONG = 2;
    public const int AUDIO_CORRECT = 3;

    /// <summary>The last-scores list before any game was played: five entries.</summary>
    private const string EMPTY_LAST_SCORES = "0,0,0,0,0";

    private const string DICE_TAG = "Dice";

    /// <summary>Seconds of fireworks for a final score above the high score.</summary>
    private const float NEW_BEST_FIREWORK_SECONDS = 3f;


    public static GameController Instance => GameContext.Current.Get<GameController>();

    /// <summary>The four games, game 1 first.</summary>
    public MiniGame[] mGames = [];

    /// <summary>The menu's background camera and the four preview cameras, in the menu tiles' order.</summary>
    public PreviewRig mPreviews = null!;

    /// <summary>The game sounds, indexed by the AUDIO_ constants; an empty slot plays nothing.</summary>
    public AudioClip?[] mAudioClips = [];

    private readonly List<RaycastHit> mHits = new();
    private AudioSource? mAudioSource;
    private FireworkSpawner? mFireworkSpawner;
    private bool mSound;

    /// <summary>A game that reported its end in this frame, to be cleared when the frame is over.</summary>
    private MiniGame? mEndedGame;

    public GameState gameState { get; set; } = GameState.Menu;
    public GameType gameType { get; set; } = GameType.Singleplayer;

    /// <summary>While true neither this controller nor any game reacts to touches or clicks.</summary>
    public bool IgnoreInput { get; set; } = true;

    /// <summary>The selected game, 1 to 4; 0 until a game is first chosen.</summary>
    public int SelectedGame { get; set; }

    /// <summary>The firework display on this controller's object, if the scene has one.</summary>
    public FireworkSpawner? FireworkSpawner => mFireworkSpawner;

    /// <summary>Sound on or off; setting it stores the choice (the store is flushed later).</summary>
    public bool Sound
    {
        get => mSound;
        set
        {
            mSound = value;
            Prefs.Save(PREF_SOUND, value);
        }
    }

    public static string HighScoreKey(int game) => string.Create(CultureInfo.InvariantCulture, $"game{game}_high_score");

    public static string LastScoresKey(int game) => string.Create(CultureInfo.InvariantCulture, $"game{game}_last_scores");

    /// <summary>
    /// The last-scores list with <paramref name="score"/> put in front: every entry moves one place
    /// back and the last falls out, so the number of entries stays what it was. Entries are kept as
    /// text, so one that is not a number moves along unchanged.
    /// </summary>
    public static string ShiftScores(string stored, int score)
    {
        var entries = stored.Split(',');
        Array.Copy(entries, 0, entries, 1, entries.Length - 1);
        entries[0] = score.ToString(CultureInfo.InvariantCulture);
        return string.Join(',', entries);
    }

    // ---- Lifecycle ----

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        mAudioSource = GetComponent<AudioSource>();
        mFireworkSpawner = GetComponent<FireworkSpawner>();
        mSound = Prefs.Load(PREF_SOUND, true);
        IgnoreInput = true;
        if (mGames.Length != GAME_COUNT) throw new InvalidOperationException($"{nameof(GameController)} needs {GAME_COUNT} games");
        foreach (var game in mGames) game.Finished += OnGameFinished;
    }

    /// <summary>
    /// A new touch or click during play is cast into the world and the hits are scanned for a die.
    /// No game has dice, so nothing reacts here; the games handle their own input.
    /// </summary>
    protected override void OnFrame()
    {
        if (gameState != GameState.Running || IgnoreInput || !Tap.TryGetNew(Input, out var point)) return;
        if (Scene.MainCamera is not { } camera) return;
        Scene.Physics.RaycastAll(camera.ScreenPointToRay(point), mHits);
        foreach (var hit in mHits)
            if (hit.Tag == DICE_TAG) break;
    }

    /// <summary>
    /// A game that ended in this frame is cleared now, after its frame and its tasks have run, and the
    /// preview viewports, while shown, follow this frame's layout. For the next frame, the keyboard's focus moves over
    /// the UI except while a game runs with no question over it: the games read the arrows, Enter and
    /// Space themselves.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (mEndedGame is not null)
        {
            mEndedGame = null;
            Clear();
        }
        if (mPreviews.Cameras.ActiveSelf) SetPreviewCameras();
        Scene.Focus.Enabled = gameState != GameState.Running || QuitToMainMenuUI.Instance.panel.ActiveSelf;
    }


    // ---- The flow of a game ----

    /// <summary>
    /// The HUD becomes the visible panel with a score of 0 and the selected game starts; an
    /// interstitial is requested for when the player leaves, and the banner goes. A rematch starts the
    /// same way but is not counted as a game start in the usage statistics.
    /// </summary>
    public void StartGame(bool isRematch = false)
    {
        GameUI.Instance.Show();
        GameUI.Instance.SetScore(0);
        gameState = GameState.Running;
        SelectedMiniGame?.StartGame();
        Ads.Instance.LoadInterstitial();
        Ads.Instance.HideBanner();
        if (!isRematch) Analytics.Instance.LogEvent(gameType.ToString(), "StartGame");
    }

    /// <summary>The same game again from the HUD's result panel; a firework still running stops.</summary>
    public void Rematch()
    {
        if (mFireworkSpawner is { isRunning: true }) mFireworkSpawner.StopFirework();
        GameUI.Instance.HideResult();
        StartGame(true);
        Analytics.Instance.LogEvent(gameType.ToString(), "Rematch");
    }

    /// <summary>A game's end: the level it reached is stored, then the final score is shown and saved; the game is cleared when the frame is over.</summary>
    private void OnGameFinished(MiniGame game, int score, int level)
    {
        game.StoredLevel?.Save(level);
        Record(game, score, level, GameOutcome.Finished);
        ShowStartUI(score);
        mEndedGame = game;
    }

    /// <summary>
    /// The start screen shows the final score (and the history as it was before this game), with
    /// fireworks when it beats the high score; then the score is saved. The game is cleared apart.
    /// </summary>
    public void ShowStartUI(int finalScore)
    {
        // A clock can end the game under the quit question: it must not stay open over the final score.
        if (QuitToMainMenuUI.Instance.panel.ActiveSelf) QuitToMainMenuUI.Instance.Hide();
        bool newBest = finalScore > Prefs.Load(HighScoreKey(SelectedGame), 0);
        GameStartUI.Instance.Show(SelectedGame, finalScore);
        if (newBest && mFireworkSpawner is { isRunning: false })
        {
            GameStartUI.Instance.StageFireworks(mFireworkSpawner);
            mFireworkSpawner.StartFirework(NEW_BEST_FIREWORK_SECONDS);
        }
        gameState = GameState.Menu;
        SaveScore(finalScore);
    }

    /// <summary>Records a final score of the selected game: a new high score when above the old one, and the front of the last scores; flushes the store.</summary>
    public void SaveScore(int score)
    {
        string highScoreKey = HighScoreKey(SelectedGame);
        if (Prefs.Load(highScoreKey, 0) < score) Prefs.Save(highScoreKey, score);
        string lastScoresKey = LastScoresKey(SelectedGame);
        Prefs.Save(lastScoresKey, ShiftScores(Prefs.Load(lastScoresKey, EMPTY_LAST_SCORES), score));
        Prefs.SaveToDisk();
    }

    /// <summary>
    /// Back to the menu state with the input gate closed; the camera controller, the game and the HUD
    /// stop. A game still running is being left for the menu: it is recorded as left.
    /// </summary>
    public void Clear()
    {
        if (gameState == GameState.Running && SelectedMiniGame is { } running)
            Record(running, running.Score, running.LevelReached, GameOutcome.Left);
        gameState = GameState.Menu;
        IgnoreInput = true;
        if (Scene.MainCamera?.GetComponent<CameraController>() is { } cameraController) cameraController.Enabled = false;
        StopAllTasks();
        SelectedMiniGame?.Clear();
        AnswerMarks.Instance.Clear();
        GameUI.Instance.Clear();
        ScoreController.Instance.Clear();
    }

    /// <summary>Queues the game for the history, if the scene keeps one; the recorder writes it off the frame thread.</summary>
    private void Record(MiniGame game, int score, int level, GameOutcome outcome)
    {
        if (GameContext.Of(Scene).History is not { } history) return;
        int number = Array.IndexOf(mGames, game) + 1;
        int? endLevel = game.StoredLevel is null ? null : level;
        history.Record(game.Stats.ToRecord(Time.UtcNow, Time.SinceStartup, number, score, endLevel, outcome), game.Stats.Taps);
    }

    public void SetSelectedGame(int selectedGame) => SelectedGame = selectedGame;

    public MiniGame? SelectedMiniGame => SelectedGame is >= 1 and <= GAME_COUNT ? mGames[SelectedGame - 1] : null;

    /// <summary>Game details for an error report; this game has none to add.</summary>
    public string? GetGameInformation() => null;

    // ---- Menu previews ----

    /// <summary>
    /// Starts the four previews. Previews still running (the menu shown again over itself) are ended
    /// first, so that no preview ever runs twice.
    /// </summary>
    public void ShowPreviews()
    {
        if (mPreviews.Cameras.ActiveSelf) HidePreviews();
        mPreviews.Background.SetActive(true);
        mPreviews.Cameras.SetActive(true);
        foreach (var game in mGames) game.StartPreview();
    }

    public void HidePreviews()
    {
        mPreviews.Background.SetActive(false);
        mPreviews.Cameras.SetActive(false);
        foreach (var game in mGames) game.StopPreview();
    }

    /// <summary>
    /// Puts each preview camera's viewport on the screen rectangle of the element it shows through, so
    /// the pictures stay in their tiles whatever the layout does (a resize, a turn, the banner).
    /// </summary>
    public void SetPreviewCameras()
    {
        if (mPreviews.BackgroundArea is { } background) mPreviews.BackgroundCamera.Viewport = ViewportOf(background);
        for (int i = 0; i < mPreviews.Areas.Count; i++) mPreviews.PreviewCameras[i].Viewport = ViewportOf(mPreviews.Areas[i]);
    }

    /// <summary>An element's screen rectangle as a fraction of the screen, origin lower-left as viewports have it.</summary>
    private RectF ViewportOf(RectTransform area)
    {
        var r = area.ScreenRect;
        float width = Scene.Screen.Width, height = Scene.Screen.Height;
        return new RectF(r.X / width, r.Y / height, r.Width / width, r.Height / height);
    }

    // ---- Sound and rotation ----

    /// <summary>Plays a game sound once, over any still playing; nothing plays with sound off, an unknown index or an empty slot.</summary>
    public void PlaySound(int audioType, float volume = 1f)
    {
        if (!mSound || (uint)audioType >= (uint)mAudioClips.Length) return;
        if (mAudioClips[audioType] is { } clip) mAudioSource?.PlayOneShot(clip, volume);
    }

    public void EnableScreenRotation() => Scene.Screen.AutoRotation = true;

    /// <summary>The screen keeps the orientation it has until rotation is enabled again.</summary>
    public void DisableScreenRotation() => Scene.Screen.AutoRotation = false;
}
