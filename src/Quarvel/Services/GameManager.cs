using System.Numerics;
using System.Text;
using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;
using Quarvel.UI;

namespace Quarvel.Services;

/// <summary>
/// The application manager, alive for the whole run. On the first frame it keeps the screen awake,
/// starts the screen watcher, which announces a turn of the device within 0.2 s, and tests the
/// connection. It holds the camera framing that the games record and the camera controller reads,
/// and it sends everything that goes to the report server: error reports (explicit ones and every
/// exception or error-level log message), the resends of undelivered ones, and feedback.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The game's name in the form used in report addresses.</summary>
    public const string GAME_NAME_URL_FORMAT = "quarvel";

    private const int NEVER_SLEEP = -1;
    private const float SCREEN_CHECK_INTERVAL = 0.2f;

    private const string ERROR_PATH = "/app/error";
    private const string FEEDBACK_PATH = "/app/feedback";

    /// <summary>Preference key of the unsent-error store: error records joined by <see cref="RECORD_SEPARATOR"/>; empty when none.</summary>
    private const string PREF_ERROR = "error";
    private const char RECORD_SEPARATOR = '§';
    private const char FIELD_SEPARATOR = '|';
    private const int RECORD_FIELDS = 7;

    /// <summary>The store keeps the newest this many records; older ones are dropped when a new one is added.</summary>
    public const int MAX_STORED_ERRORS = 50;

    private const string ERROR_LOG_PREFIX = "[LogType-Error]\r\n";
    private const string RESEND_SUFFIX = "\r\n[resend]";
    private const string NO_CONNECTION_TEXT = "No internet connection";
    private const string FEEDBACK_SENT_TEXT = "Thank you for your feedback";
    private const string FEEDBACK_FAILED_TEXT = "Feedback failed to send, check internet connection";

    public static GameManager Instance => GameContext.Current.Get<GameManager>();

    private bool mCheckScreenOrientationChange;
    private ScreenUtil.Orientation mPrevScreenOrientation;
    private bool mCheckScreenResolutionChange;
    private int mScreenWidth;
    private int mScreenHeight;
    private bool mIsInternetConnection;

    /// <summary>Text of the last log message that was reported; the same text again right after it is not.</summary>
    private string mLastException = "";

    /// <summary>True while a failed report is being stored: what is logged meanwhile is not reported.</summary>
    private bool mStoringError;

    /// <summary>Stored records taken out for a resend that has not completed yet.</summary>
    private readonly List<string> mResending = new();

    /// <summary>Field of view of a perspective game camera when its game framed it; 0 while no game records one.</summary>
    public float cameraStartFieldOfView { get; set; }

    /// <summary>Orthographic size of the main camera when the running game framed it.</summary>
    public float cameraStartOrthographicSize { get; set; }

    /// <summary>Camera x and y when the running game framed it.</summary>
    public Vector2 cameraOffset { get; set; }

    /// <summary>Result of the last completed connectivity test; false until the first one completes.</summary>
    public bool isInternetConnection => mIsInternetConnection;

    protected override void OnCreate() => GameContext.Of(Scene).Register(this);

    protected override void OnActivate() => Scene.Services.Log.MessageLogged += HandleLog;

    protected override void OnDeactivate() => Scene.Services.Log.MessageLogged -= HandleLog;

    protected override void OnFirstFrame()
    {
        Scene.Screen.SleepTimeout = NEVER_SLEEP;
        mScreenWidth = ScreenUtil.width;
        mScreenHeight = ScreenUtil.height;
        mPrevScreenOrientation = ScreenUtil.screenOrientation;
        mCheckScreenOrientationChange = true;
        // Nothing asks for resolution changes: a turn of the device is an orientation change.
        mCheckScreenResolutionChange = false;
        StartTask(CheckScreenChange());
        TestInternetConnection(false);
    }

    /// <summary>Ends the watcher and abandons a test, report or feedback still under way: their completions never run.</summary>
    protected override void OnQuit()
    {
        mCheckScreenOrientationChange = false;
        mCheckScreenResolutionChange = false;
        StopAllTasks();
        // Records taken from the store for a resend that has not completed go back into it, so the
        // flush at quit does not lose them.
        foreach (var record in mResending) Prefs.Save(PREF_ERROR, AppendRecord(Prefs.Load(PREF_ERROR, ""), record));
        mResending.Clear();
    }

    /// <summary>
    /// Every 0.2 s: on a new orientation, rebuild a banner that is shown or under way (its size follows
    /// the width) and announce the turn; announce a new resolution while that check is on. Ends when both checks are off.
    /// </summary>
    private IEnumerator<Wait> CheckScreenChange()
    {
        while (mCheckScreenOrientationChange || mCheckScreenResolutionChange)
        {
            if (mCheckScreenOrientationChange && ScreenUtil.screenOrientation != mPrevScreenOrientation)
            {
                mPrevScreenOrientation = ScreenUtil.screenOrientation;
                var ads = Ads.Instance;
                if (ads.IsBannerVisible || ads.IsBannerLoading || ads.IsBannerLoaded) ads.ReloadBanner();
                EventHandler.ScreenOrientationChanged(ScreenUtil.screenOrientation);
            }
            if (mCheckScreenResolutionChange) CheckScreenResolution();
            yield return Wait.Seconds(SCREEN_CHECK_INTERVAL);
        }
    }

    /// <summary>A new size is announced and recorded, except a plain swap of the sides, which is a turn and leaves the record as it was.</summary>
    private void CheckScreenResolution()
    {
        int w = ScreenUtil.width, h = ScreenUtil.height;
        if (w == mScreenWidth && h == mScreenHeight) return;
        if (h == mScreenWidth && w == mScreenHeight) return;
        mScreenWidth = w;
        mScreenHeight = h;
        EventHandler.ScreenResolutionChanged(w, h);
    }

    // ---- Connectivity ----

    /// <summary>
    /// Starts one probe and returns at once. Its result is stored and announced, even when unchanged;
    /// online, the stored error records are resent; offline, the toast is shown when asked for.
    /// </summary>
    public void TestInternetConnection(bool showInfoIfNoConnection) =>
        StartTask(CheckInternetConnection(isConnected => OnConnectionTested(isConnected, showInfoIfNoConnection)));

    /// <summary>Fetches the probe address and calls <paramref name="action"/> once: connected when it answered below 400. The web client's time-out bounds the wait.</summary>
    public IEnumerator<Wait> CheckInternetConnection(Action<bool> action)
    {
        var request = Scene.Services.Web.Get(QuarvelGame.Settings.ProbeUrl);
        yield return Wait.For(request);
        action(request.Succeeded);
    }

    private void OnConnectionTested(bool isConnected, bool showInfoIfNoConnection)
    {
        mIsInternetConnection = isConnected;
        EventHandler.InternetConnectionStatusChanged(isConnected);
        if (isConnected) CheckForUnsentErrors();
        else if (showInfoIfNoConnection) Toast.Instance.Show(NO_CONNECTION_TEXT, Toast.DURATION_SHORT, true);
    }

    // ---- Error reports ----

    /// <summary>Posts an error report and returns at once; the absent (null) strings are left out of the form. An undelivered report is stored for a resend.</summary>
    public void SendError(string? script, string? method, string? message, string? stackTrace, string? gameInformation, string? multiplayerInformation) =>
        PostError(script, method, message, stackTrace, gameInformation, multiplayerInformation, resentRecord: null);

    private void PostError(string? script, string? method, string? message, string? stackTrace, string? gameInformation, string? multiplayerInformation, string? resentRecord)
    {
        var device = Scene.Services.Device;
        var form = new List<KeyValuePair<string, string>>(11)
        {
            new("a", device.ProductName),
            new("av", device.Version),
        };
        AddPresent(form, "s", script);
        AddPresent(form, "m", method);
        AddPresent(form, "ms", message);
        AddPresent(form, "st", stackTrace);
        AddPresent(form, "gi", gameInformation);
        AddPresent(form, "mpi", multiplayerInformation);
        AddDevice(form, device);
        if (resentRecord is not null) mResending.Add(resentRecord);
        StartTask(SendWebDataCoroutine(ReportUrl(ERROR_PATH), form, success =>
        {
            if (resentRecord is not null) mResending.Remove(resentRecord);
            if (!success) StoreError(script, method, message, stackTrace, gameInformation, multiplayerInformation);
            else if (!mIsInternetConnection) TestInternetConnection(false);
        }));
    }

    /// <summary>Posts <paramref name="form"/> URL-encoded to <paramref name="url"/>, then calls <paramref name="action"/> once: true when it answered below 400. The web client's time-out bounds the wait.</summary>
    public IEnumerator<Wait> SendWebDataCoroutine(string url, IReadOnlyList<KeyValuePair<string, string>> form, Action<bool> action)
    {
        var request = Scene.Services.Web.PostForm(url, form);
        yield return Wait.For(request);
        action(request.Succeeded);
    }

    /// <summary>
    /// Empties the unsent-error store and resends each record of this version (the message marked as a
    /// resend); records of other versions are dropped, damaged ones reported as such.
    /// </summary>
    public void CheckForUnsentErrors()
    {
        string stored = Prefs.Load(PREF_ERROR, "");
        if (stored.Length == 0) return;
        Prefs.Save(PREF_ERROR, "");
        string version = Scene.Services.Device.Version;
        foreach (var record in stored.Split(RECORD_SEPARATOR))
        {
            var fields = record.Split(FIELD_SEPARATOR);
            if (fields[0] != version) continue;
            if (fields.Length == RECORD_FIELDS)
                PostError(fields[1], fields[2], fields[3] + RESEND_SUFFIX, fields[4], fields[5], fields[6], resentRecord: record);
            else
                _ = new Error(nameof(GameManager), nameof(CheckForUnsentErrors), "data-corrupted;\r\ndataLength: " + fields.Length, false);
        }
    }

    /// <summary>
    /// Reports exceptions and error-level messages ("Internal error" ones excepted) once in a row per text.
    /// Warnings, notes and asserts are not reported, so the warnings of failed posts start nothing.
    /// </summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (mStoringError) return;
        string message;
        if (type == LogType.Exception) message = logString;
        else if (type == LogType.Error && !logString.Contains("Internal error", StringComparison.Ordinal)) message = ERROR_LOG_PREFIX + logString;
        else return;
        if (logString.Length > 0 && logString == mLastException) return;
        mLastException = logString;
        SendError("", "", message, stackTrace, null, null);
    }

    /// <summary>The undelivered report as a record appended to the store, which is flushed at once.</summary>
    private void StoreError(string? script, string? method, string? message, string? stackTrace, string? gameInformation, string? multiplayerInformation)
    {
        string record = ErrorRecord(Scene.Services.Device.Version, script, method, message, stackTrace, gameInformation, multiplayerInformation);
        // A failure to write the store is logged; reporting it would fail and be stored again, without end.
        mStoringError = true;
        try
        {
            Prefs.Save(PREF_ERROR, AppendRecord(Prefs.Load(PREF_ERROR, ""), record));
            Prefs.SaveToDisk();
        }
        finally
        {
            mStoringError = false;
        }
    }

    /// <summary>
    /// The seven fields joined by "|": "|" in the free texts becomes "/", and "§" anywhere becomes "$",
    /// so the record splits back into its fields unless the version, script or method holds a "|".
    /// </summary>
    private static string ErrorRecord(string version, string? script, string? method, string? message, string? stackTrace, string? gameInformation, string? multiplayerInformation)
    {
        string record = string.Join(FIELD_SEPARATOR, version, script ?? "", method ?? "",
            FreeText(message), FreeText(stackTrace), FreeText(gameInformation), FreeText(multiplayerInformation));
        return record.Replace(RECORD_SEPARATOR, '$');
    }

    /// <summary>The store with <paramref name="record"/> appended, keeping only the newest <see cref="MAX_STORED_ERRORS"/> records.</summary>
    private static string AppendRecord(string store, string record)
    {
        if (store.Length == 0) return record;
        string all = store + RECORD_SEPARATOR + record;
        int excess = all.AsSpan().Count(RECORD_SEPARATOR) + 1 - MAX_STORED_ERRORS;
        int start = 0;
        for (; excess > 0; excess--) start = all.IndexOf(RECORD_SEPARATOR, start) + 1;
        return start == 0 ? all : all[start..];
    }

    private static string FreeText(string? text) => (text ?? "").Replace(FIELD_SEPARATOR, '/');

    // ---- Feedback ----

    /// <summary>Posts the feedback and returns at once; the outcome is told with a toast. Undelivered feedback is not stored.</summary>
    public void SendFeedback(string email, string message)
    {
        var device = Scene.Services.Device;
        var form = new List<KeyValuePair<string, string>>(7)
        {
            new("a", device.ProductName),
            new("av", device.Version),
            new("e", email),
            new("m", message),
        };
        AddDevice(form, device);
        StartTask(SendWebDataCoroutine(ReportUrl(FEEDBACK_PATH), form, OnFeedbackSent));
    }

    private static void OnFeedbackSent(bool success)
    {
        if (success)
        {
            Toast.Instance.Show(FEEDBACK_SENT_TEXT, Toast.DURATION_LONG);
            FeedbackUI.Instance.ClearFeedback();
            FeedbackUI.Instance.Hide();
        }
        else
        {
            Toast.Instance.Show(FEEDBACK_FAILED_TEXT, Toast.DURATION_LONG);
            FeedbackUI.Instance.EnableSend();
        }
    }

    // ---- Forms and names ----

    private static string ReportUrl(string path) => QuarvelGame.Settings.ReportServerUrl.TrimEnd('/') + path;

    private static void AddPresent(List<KeyValuePair<string, string>> form, string name, string? value)
    {
        if (value is not null) form.Add(new(name, value));
    }

    private static void AddDevice(List<KeyValuePair<string, string>> form, DeviceInfo device)
    {
        form.Add(new("dm", device.DeviceModel));
        form.Add(new("dt", device.DeviceType.ToString()));
        form.Add(new("os", device.OperatingSystem));
    }

    /// <summary>The product name of the build settings as one word: each word capitalised, the rest lower case.</summary>
    public string GetGameNameNoSpaceFormat() => NoSpaceFormat(QuarvelGame.Settings.ProductName);

    /// <summary>‘word hunt PRO’ becomes ‘WordHuntPro’. Empty words (doubled, leading or trailing spaces) are skipped; null or empty gives "".</summary>
    public static string NoSpaceFormat(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var result = new StringBuilder(name.Length);
        foreach (var word in name.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            result.Append(char.ToUpperInvariant(word[0])).Append(word[1..].ToLowerInvariant());
        return result.ToString();
    }
}
