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
/// connectivity events and the scene's log, and pumps frames until no request is under way, or until
/// a condition holds, with a generous ceiling of real time.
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
    /// <param name="timeoutSeconds">The web client's time-out: how long a hanging server is waited for.</param>
    public OnlineGame(string serverUrl, MemoryPreferenceStore? prefs = null, double timeoutSeconds = 1)
    {
        var clientLog = new Log();
        mHttp = new HttpWebClient(TimeSpan.FromSeconds(timeoutSeconds), clientLog);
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

    /// <summary>The unsent-error store with the id field taken off each record; fails unless every record has an id.</summary>
    public string StoredWithoutIds => WithoutIds(Stored);

    /// <summary>The ids of the stored records, oldest first.</summary>
    public IReadOnlyList<string> StoredIds => UnsentErrorCodec.Records(Stored).Select(r => UnsentErrorCodec.Read(r).Id!).ToArray();

    /// <summary><paramref name="store"/> with the id field taken off each record; fails unless every record has an id.</summary>
    public static string WithoutIds(string store) => string.Join("§", UnsentErrorCodec.Records(store).Select(record =>
    {
        Assert.Matches("\\|rid:[0-9a-f]{32}$", record);
        return record[..record.LastIndexOf('|')];
    }));

    /// <summary>The text of the toast on screen, or null when none shows.</summary>
    public string? Toast => Game.At("UI/Canvas/ToastPanel").ActiveSelf ? Game.TextOf("UI/Canvas/ToastPanel/Toast/Text") : null;

    /// <summary>Frames until every request the game started has completed and its completion has run; fails after <see cref="sPatience"/>.</summary>
    public void Settle() => RunUntil(() => mWeb.Pending == 0, "request(s) still under way");

    /// <summary>Frames until <paramref name="condition"/> holds after a frame; fails after <see cref="sPatience"/>.</summary>
    public void RunUntil(Func<bool> condition, string waitingFor = "the condition still false")
    {
        var deadline = DateTime.UtcNow + sPatience;
        do
        {
            Game.Frames(1);
            if (condition()) return;
            Thread.Sleep(2);
        }
        while (DateTime.UtcNow < deadline);
        throw new TimeoutException($"{waitingFor} after {sPatience.TotalSeconds} s ({mWeb.Pending} request(s) under way)");
    }

    /// <summary>
    /// Half a second of game time, then <see cref="Settle"/>: for checks that nothing more happens.
    /// The game starts requests only inside frames, so once these frames have run and their requests
    /// have completed, nothing further is on its way.
    /// </summary>
    public void Quiet()
    {
        Game.Wait(0.5f);
        Settle();
    }

    public void Dispose() => mHttp.Dispose();

    /// <summary>A store of the given records, as the game writes it.</summary>
    public static MemoryPreferenceStore StoreWith(params string[] records)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("error", string.Join("§", records));
        return store;
    }
}
