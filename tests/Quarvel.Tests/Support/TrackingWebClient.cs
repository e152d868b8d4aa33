using Quarvel.Engine.Platform;

namespace Quarvel.Tests.Support;

/// <summary>Counts the requests under way, so a test knows when the game's traffic has settled.</summary>
public sealed class TrackingWebClient(IWebClient inner) : IWebClient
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
