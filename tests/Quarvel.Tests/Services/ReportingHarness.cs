using Quarvel.Core;
using Quarvel.Engine.Platform;
using Quarvel.Services;
using Quarvel.Tests.Support;
using EventHandler = Quarvel.Services.EventHandler;

namespace Quarvel.Tests.Services;

/// <summary>
/// The whole game online: the real scene on a real web client (1 s time-out) whose report server
/// and probe are a <see cref="TestHttpServer"/>. The client logs into the scene's log, as on the
/// desktop, so the warnings of failed requests reach the game's log handler. It records the
/// connectivity events and the scene's log, and pumps frames until no request is under way.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public const string ProbePath = "/app/ping";
    public const string ErrorPath = "/app/error";
    public const string FeedbackPath = "/app/feedback";

    /// <summary>Real time a test waits at most for the game's requests to complete.</summary>
    private static readonly TimeSpan sPatience = TimeSpan.FromSeconds(15);

    private readonly HttpWebClient mHttp;
    private readonly TrackingWebClient mWeb;

    /// <param name="serverUrl">The base address the game is given; a trailing "/" is allowed.</param>
    public OnlineGame(string serverUrl, MemoryPreferenceStore? prefs = null)
    {
        var clientLog = new Log();
        mHttp = new HttpWebClient(TimeSpan.FromSeconds(1), clientLog);
        mWeb = new TrackingWebClient(mHttp);
        string root = serverUrl.TrimEnd('/');
        var settings = new BuildSettings { ReportServerUrl = serverUrl, ProbeUrl = root + ProbePath };
        Game = new GameFixture(prefs: prefs, settings: settings, web: mWeb);
        clientLog.MessageLogged += Game.Services.Log.Write;
        Game.Services.Log.MessageLogged += (message, _, type) => Logged.Add((type, message));
        // The first connectivity test started on the first frame; its result arrives later.
        EventHandler.onInternetConnectionStatusChanged += Connections.Add;
    }

    public GameFixture Game { get; }
    public MemoryPreferenceStore Prefs => Game.Prefs;
    public GameManager Manager => GameManager.Instance;

    /// <summary>Every connectivity result announced, in order.</summary>
    public List<bool> Connections { get; } = new();

    /// <summary>Everything the scene's log received from the first result on.</summary>
    public List<(LogType Type, string Message)> Logged { get; } = new();

    /// <summary>The unsent-error store.</summary>
    public string Stored => Prefs.GetString("error", "");

    /// <summary>The text of the toast on screen, or null when none shows.</summary>
    public string? Toast => Game.At("UI/Canvas/ToastPanel").ActiveSelf ? Game.TextOf("UI/Canvas/ToastPanel/Toast/Text") : null;

    /// <summary>Frames until every request the game started has completed and its completion has run; fails after <see cref="sPatience"/>.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow + sPatience;
        do
        {
            Game.Frames(1);
            if (mWeb.Pending == 0) return;
            Thread.Sleep(2);
        }
        while (DateTime.UtcNow < deadline);
        throw new TimeoutException($"{mWeb.Pending} request(s) still under way after {sPatience.TotalSeconds} s");
    }

    /// <summary>Frames for <paramref name="seconds"/> of real time, for checks that nothing more happens.</summary>
    public void Idle(double seconds)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Game.Frames(1);
            Thread.Sleep(5);
        }
    }

    public void Dispose() => mHttp.Dispose();

    /// <summary>A store of the given records, as the game writes it.</summary>
    public static MemoryPreferenceStore StoreWith(params string[] records)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("error", string.Join("§", records));
        return store;
    }

    /// <summary>Counts the requests under way, so a test knows when the game's traffic has settled.</summary>
    private sealed class TrackingWebClient(IWebClient inner) : IWebClient
    {
        private readonly List<WebRequest> mStarted = new();

        public int Pending
        {
            get
            {
                int pending = 0;
                foreach (var request in mStarted)
                    if (!request.IsDone) pending++;
                return pending;
            }
        }

        public WebRequest Get(string url) => Track(inner.Get(url));

        public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Track(inner.PostForm(url, fields));

        public void Pump() => inner.Pump();

        private WebRequest Track(WebRequest request)
        {
            mStarted.Add(request);
            return request;
        }
    }
}
