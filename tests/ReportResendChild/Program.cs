using Quarvel;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

// The child process of the resend crash tests: the real game, headless, on the preference file and
// the report server given as arguments, in one of three modes:
//   deliver N: error reports reach the server, but its answers are kept from the game; once the
//              server has answered N of them "delivered" is printed, and the game runs on until killed.
//   flush N:   error reports are held back unsent; once N are held the preference store is flushed,
//              "flushed" is printed, and the game runs on until killed.
//   settle:    everything passes; once the unsent-error store is empty and no request is under way
//              the game quits, "done" is printed and the process ends with 0 (1 after 60 s without).
string prefsPath = args[0], serverUrl = args[1], mode = args[2];
int count = mode == "settle" ? 0 : int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);

var log = new Log();
log.MessageLogged += (message, _, type) => Console.Error.WriteLine($"{type}: {message}");
var prefs = new PreferenceFile(prefsPath, log);
using var http = new HttpWebClient(TimeSpan.FromSeconds(5), log);
var web = new ErrorPostGate(http, serverUrl + "/app/error", mode);
var services = PlatformServices.Headless(prefs: prefs, web: web, log: log);
var scene = QuarvelGame.Create(services, new GameTime(fixedStep: 1f / 60f), new GameRandom(1),
    new BuildSettings { ReportServerUrl = serverUrl, ProbeUrl = serverUrl + "/app/ping" });
scene.Start();

var deadline = DateTime.UtcNow.AddSeconds(60);
bool announced = false;
while (true)
{
    scene.Input.BeginFrame();
    scene.Frame(1f / 60f);
    Thread.Sleep(2);
    if (mode == "settle")
    {
        if (prefs.GetString("error", "x").Length == 0 && web.Pending == 0)
        {
            scene.Quit();
            Console.WriteLine("done");
            return 0;
        }
        if (DateTime.UtcNow > deadline) return 1;
    }
    else if (!announced && web.Held(count))
    {
        if (mode == "flush") prefs.Flush();
        Console.WriteLine(mode == "flush" ? "flushed" : "delivered");
        announced = true;
    }
}

/// <summary>
/// Lets every request through but the posts to the error address: in "deliver" mode those are sent
/// and their answers withheld, in "flush" mode they are not sent at all. The game never sees them complete.
/// </summary>
internal sealed class ErrorPostGate(IWebClient inner, string errorUrl, string mode) : IWebClient
{
    private readonly List<WebRequest> mStarted = new();
    private readonly List<WebRequest?> mHeld = new();

    /// <summary>Requests the game started that have not completed for it.</summary>
    public int Pending => mStarted.Count(r => !r.IsDone);

    /// <summary>True once <paramref name="count"/> error posts are held: answered by the server when sent, else just kept.</summary>
    public bool Held(int count) => mHeld.Count(r => r is null || r.IsDone) >= count;

    public WebRequest Get(string url) => Track(inner.Get(url));

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        if (url != errorUrl || mode == "settle") return Track(inner.PostForm(url, fields));
        mHeld.Add(mode == "deliver" ? inner.PostForm(url, fields) : null);
        return Track(new WebRequest("POST", url));
    }

    public void Pump() => inner.Pump();

    private WebRequest Track(WebRequest request)
    {
        mStarted.Add(request);
        return request;
    }
}
