namespace Quarvel.Engine.Platform;

/// <summary>
/// A web client without a network, for headless runs and tests: every request fails with the
/// error "offline" at the next <see cref="Pump"/>, so the game treats the device as offline.
/// </summary>
public sealed class OfflineWebClient : IWebClient
{
    private readonly List<WebRequest> mStarted = new();

    public WebRequest Get(string url) => Start("GET", url);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Start("POST", url);

    public void Pump()
    {
        for (var i = 0; i < mStarted.Count; i++)
            mStarted[i].Complete(0, "offline");
        mStarted.Clear();
    }

    private WebRequest Start(string method, string url)
    {
        var request = new WebRequest(method, url);
        mStarted.Add(request);
        return request;
    }
}
