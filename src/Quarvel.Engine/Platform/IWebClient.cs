using Quarvel.Engine.Core;

namespace Quarvel.Engine.Platform;

/// <summary>Something a timed task can wait for; see <c>Wait.For</c>.</summary>
public interface IPending
{
    bool IsDone { get; }
}

/// <summary>
/// One HTTP request. It is started by <see cref="IWebClient"/> and completes on the main thread:
/// <see cref="IsDone"/> turns true only while the frame loop pumps the client, never in between.
/// </summary>
public sealed class WebRequest : IPending
{
    public WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>The HTTP status code; 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The network error (refused, time-out, bad address ...); null when a response arrived.</summary>
    public string? Error { get; private set; }

    /// <summary>Completed without a network error and with a status below 400.</summary>
    public bool Succeeded => IsDone && Error is null && StatusCode is > 0 and < 400;

    /// <summary>Marks the request complete. Called on the main thread by the client's pump.</summary>
    public void Complete(int statusCode, string? error)
    {
        StatusCode = statusCode;
        Error = error;
        IsDone = true;
    }
}

/// <summary>HTTP GET and URL-encoded POST, completing on the main thread when the frame pumps the client.</summary>
public interface IWebClient : IFrameService
{
    WebRequest Get(string url);

    /// <summary>POST the fields, in order, as application/x-www-form-urlencoded UTF-8.</summary>
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);

    /// <summary>Complete the requests whose answers have arrived.</summary>
    void Pump();

    void IFrameService.Pump(GameTime time) => Pump();
}
