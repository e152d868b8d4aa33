using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quarvel.Tests.Support;

/// <summary>How the test server answers a request.</summary>
public enum Reply
{
    /// <summary>200 OK.</summary>
    Ok,

    /// <summary>500 Internal Server Error.</summary>
    ServerError,

    /// <summary>Reads the request and never answers, until the server is disposed or the test ends the hanging requests.</summary>
    Hang,

    /// <summary>Reads the request and closes the connection without a word.</summary>
    Close,
}

/// <summary>A request as the server read it: method, path and the decoded form fields in order.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Form)
{
    /// <summary>The value of the form field, or null when the form has none of that name.</summary>
    public string? Field(string name)
    {
        foreach (var (key, value) in Form)
            if (key == name) return value;
        return null;
    }
}

/// <summary>
/// A small real HTTP/1.1 server on 127.0.0.1 at a free port, for tests of the game's web traffic.
/// Every request is recorded (URL-encoded bodies decoded into fields) and answered as its path's
/// <see cref="Reply"/> says (<see cref="DefaultReply"/> otherwise), one request per connection.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource mStop = new();
    private readonly Lock mLock = new();
    private readonly List<ReceivedRequest> mRequests = new();
    private readonly Dictionary<string, Reply> mReplies = new();
    private Reply mDefaultReply = Reply.Ok;
    private CancellationTokenSource mHanging;

    public TestHttpServer()
    {
        mHanging = CancellationTokenSource.CreateLinkedTokenSource(mStop.Token);
        mListener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)mListener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The server's base address, without a trailing "/".</summary>
    public string Url { get; }

    public Reply DefaultReply
    {
        get { lock (mLock) return mDefaultReply; }
        set { lock (mLock) mDefaultReply = value; }
    }

    /// <summary>Answers requests for <paramref name="path"/> so from now on.</summary>
    public void Answer(string path, Reply reply)
    {
        lock (mLock) mReplies[path] = reply;
    }

    /// <summary>Closes the connections of the requests hanging so far without an answer; later ones hang again.</summary>
    public void EndHangingRequests()
    {
        CancellationTokenSource ended;
        lock (mLock)
        {
            ended = mHanging;
            mHanging = CancellationTokenSource.CreateLinkedTokenSource(mStop.Token);
        }
        ended.Cancel();
    }

    /// <summary>The requests received so far, oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> Requests
    {
        get { lock (mLock) return mRequests.ToArray(); }
    }

    /// <summary>Blocks until <paramref name="count"/> requests in all have been received; fails after 10 s.</summary>
    public void WaitForRequests(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Requests.Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the server received {Requests.Count} of {count} requests");
            Thread.Sleep(2);
        }
    }

    /// <summary>The requests received so far for <paramref name="path"/>, oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToArray();

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!mStop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await mListener.AcceptTcpClientAsync(mStop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream);
                if (request is null) return;
                Reply reply;
                CancellationToken hanging;
                lock (mLock)
                {
                    mRequests.Add(request);
                    reply = mReplies.GetValueOrDefault(request.Path, mDefaultReply);
                    hanging = mHanging.Token;
                }
                switch (reply)
                {
                    case Reply.Hang:
                        await Task.Delay(Timeout.Infinite, hanging);
                        break;
                    case Reply.Close:
                        client.Client.Close(0);
                        break;
                    default:
                        string status = reply == Reply.Ok ? "200 OK" : "500 Internal Server Error";
                        var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                        await stream.WriteAsync(answer, mStop.Token);
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped: nothing to answer.
            }
        }
    }

    /// <summary>Reads the request line, the headers and a body of Content-Length bytes; null when the client closed first.</summary>
    private async Task<ReceivedRequest?> Read(NetworkStream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int headerEnd;
        while ((headerEnd = IndexOfHeaderEnd(buffer)) < 0)
        {
            int n = await stream.ReadAsync(chunk, mStop.Token);
            if (n == 0) return null;
            buffer.Write(chunk, 0, n);
        }
        var head = Encoding.ASCII.GetString(buffer.GetBuffer(), 0, headerEnd).Split("\r\n");
        var requestLine = head[0].Split(' ');
        int length = 0;
        foreach (var header in head.Skip(1))
            if (header.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(header["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        int bodyStart = headerEnd + 4;
        while (buffer.Length - bodyStart < length)
        {
            int n = await stream.ReadAsync(chunk, mStop.Token);
            if (n == 0) return null;
            buffer.Write(chunk, 0, n);
        }
        var body = Encoding.UTF8.GetString(buffer.GetBuffer(), bodyStart, length);
        return new ReceivedRequest(requestLine[0], requestLine[1], DecodeForm(body));
    }

    private static int IndexOfHeaderEnd(MemoryStream buffer)
    {
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        return bytes.IndexOf("\r\n\r\n"u8);
    }

    private static List<KeyValuePair<string, string>> DecodeForm(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (body.Length == 0) return fields;
        foreach (var pair in body.Split('&'))
        {
            int eq = pair.IndexOf('=');
            string name = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new(Decode(name), Decode(value)));
        }
        return fields;
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
