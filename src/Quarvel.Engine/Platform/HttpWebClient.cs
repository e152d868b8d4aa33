using System.Collections.Concurrent;
using System.Net.Sockets;

namespace Quarvel.Engine.Platform;

/// <summary>
/// The real web client: each request runs on the thread pool over one <see cref="HttpClient"/>;
/// its answer waits in a queue until <see cref="Pump"/> completes it on the main thread.
/// Only the status line and headers are awaited; the body is never read.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient mHttp;
    private readonly Log mLog;
    private readonly ConcurrentQueue<Answer> mAnswers = new();

    public HttpWebClient(TimeSpan timeout, Log log)
    {
        mHttp = new HttpClient { Timeout = timeout };
        mLog = log;
    }

    public WebRequest Get(string url) => Start(HttpMethod.Get, url, null);

    // The fields are copied here, on the caller's thread, so a list the caller reuses afterwards
    // cannot change the request. FormUrlEncodedContent keeps their order and percent-encodes UTF-8.
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Start(HttpMethod.Post, url, [.. fields]);

    public void Pump()
    {
        while (mAnswers.TryDequeue(out var answer))
        {
            var request = answer.Request;
            request.Complete(answer.StatusCode, answer.Error);
            // Logged here rather than on the pool thread: the log is used from the main thread only.
            // The form values are never logged: they may hold an e-mail address.
            if (answer.Error is not null)
                mLog.Warning($"{request.Method} {request.Url} failed: {answer.Error}");
            else if (!request.Succeeded)
                mLog.Warning($"{request.Method} {request.Url} failed: HTTP {answer.StatusCode}");
        }
    }

    public void Dispose() => mHttp.Dispose();

    private WebRequest Start(HttpMethod method, string url, KeyValuePair<string, string>[]? form)
    {
        var request = new WebRequest(method.Method, url);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            _ = Task.Run(() => Send(request, method, uri, form));
        else
            mAnswers.Enqueue(new Answer(request, 0, "invalid address (not an http or https URL)"));
        return request;
    }

    private async Task Send(WebRequest request, HttpMethod method, Uri uri, KeyValuePair<string, string>[]? form)
    {
        try
        {
            using var message = new HttpRequestMessage(method, uri) { Content = form is null ? null : new FormUrlEncodedContent(form) };
            using var response = await mHttp.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            mAnswers.Enqueue(new Answer(request, (int)response.StatusCode, null));
        }
        catch (Exception e)
        {
            mAnswers.Enqueue(new Answer(request, 0, Describe(e)));
        }
    }

    private static string Describe(Exception e) => e switch
    {
        TaskCanceledException { InnerException: TimeoutException } => "timed out",
        OperationCanceledException => "cancelled",
        HttpRequestException { InnerException: SocketException socket } => socket.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => "connection refused",
            SocketError.HostUnreachable or SocketError.HostDown => "host unreachable",
            SocketError.NetworkUnreachable or SocketError.NetworkDown => "network unreachable",
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "host not found",
            SocketError.TimedOut => "timed out",
            SocketError.ConnectionReset or SocketError.ConnectionAborted => "connection closed",
            _ => $"connection failed ({socket.SocketErrorCode})",
        },
        HttpRequestException http => http.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "host not found",
            HttpRequestError.ConnectionError => "connection failed",
            HttpRequestError.SecureConnectionError => "secure connection failed",
            HttpRequestError.ResponseEnded => "connection closed",
            HttpRequestError.InvalidResponse => "invalid response",
            _ => http.Message,
        },
        _ => e.Message,
    };

    private readonly record struct Answer(WebRequest Request, int StatusCode, string? Error);
}
