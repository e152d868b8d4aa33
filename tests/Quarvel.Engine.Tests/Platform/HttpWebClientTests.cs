using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quarvel.Engine.Platform;
using WebRequest = Quarvel.Engine.Platform.WebRequest;

namespace Quarvel.Engine.Tests.Platform;

public sealed class HttpWebClientTests
{
    public enum Fault
    {
        Refused,
        Hang,
        Close,
    }

    private readonly List<string> mLogged = new();

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public async Task GetCompletesWithTheStatus(int status, bool succeeded)
    {
        using var server = new LoopbackServer(LoopbackServer.Status(status));
        using var client = NewClient(TimeSpan.FromSeconds(5));

        var request = client.Get(server.Url + "?probe=1");
        PumpUntilDone(client, request);

        Assert.Equal(status, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal(succeeded, request.Succeeded);
        Assert.StartsWith("GET /report?probe=1 HTTP/1.1\r\n", (await server.Received).Head);
        if (succeeded)
            Assert.Empty(mLogged);
        else
            Assert.Equal($"Warning: GET {server.Url}?probe=1 failed: HTTP {status}", Assert.Single(mLogged));
    }

    [Fact]
    public async Task PostSendsTheFieldsInOrderAsUtf8FormEncoding()
    {
        KeyValuePair<string, string>[] fields =
        [
            new("message", "é ü 日本"),
            new("symbols", "a&b=c+d%e f/?#"),
            new("email", "someone@example.com"),
            new("empty", ""),
            new("ä key", "x"),
        ];
        using var server = new LoopbackServer(LoopbackServer.Status(200));
        using var client = NewClient(TimeSpan.FromSeconds(5));

        var request = client.PostForm(server.Url, fields);
        PumpUntilDone(client, request);

        Assert.True(request.Succeeded);
        var received = await server.Received;
        Assert.StartsWith("POST /report HTTP/1.1\r\n", received.Head);
        Assert.Contains("\r\nContent-Type: application/x-www-form-urlencoded", received.Head, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(fields, DecodeForm(received.Body));
    }

    [Theory]
    [InlineData(Fault.Refused, "connection refused")]
    [InlineData(Fault.Hang, "timed out")]
    [InlineData(Fault.Close, "connection closed")]
    public void NetworkFaultsFailWithTheirError(Fault fault, string error)
    {
        using var server = fault switch
        {
            Fault.Hang => new LoopbackServer(LoopbackServer.Hang),
            Fault.Close => new LoopbackServer(LoopbackServer.Close),
            _ => null,
        };
        var url = server?.Url ?? $"http://127.0.0.1:{LoopbackServer.UnusedPort()}/report";
        // Short only where it is meant to trip, so a busy machine cannot turn the other faults into time-outs.
        using var client = NewClient(TimeSpan.FromMilliseconds(fault == Fault.Hang ? 300 : 5000));

        var request = client.PostForm(url, [new("email", "someone@example.com")]);
        PumpUntilDone(client, request);

        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal(error, request.Error);
        // The warning names the request and its error but never the form values.
        Assert.Equal($"Warning: POST {url} failed: {error}", Assert.Single(mLogged));
    }

    [Fact]
    public void AResponseCompletesWithoutWaitingForItsBody()
    {
        using var server = new LoopbackServer(LoopbackServer.HeadersWithoutBody);
        using var client = NewClient(TimeSpan.FromSeconds(1)); // waiting for the body would trip it

        var request = client.Get(server.Url);
        PumpUntilDone(client, request);

        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/report")]
    [InlineData("127.0.0.1:80/report")]
    [InlineData("ftp://127.0.0.1/report")]
    [InlineData("file:///tmp/report")]
    [InlineData("http://")]
    public void ABadAddressFailsAtTheNextPumpWithoutThrowing(string url)
    {
        using var client = NewClient(TimeSpan.FromSeconds(5));

        var get = client.Get(url);
        var post = client.PostForm(url, [new("a", "b")]);
        Assert.False(get.IsDone);
        Assert.False(post.IsDone);
        client.Pump();

        foreach (var request in new[] { get, post })
        {
            Assert.True(request.IsDone);
            Assert.False(request.Succeeded);
            Assert.Equal(0, request.StatusCode);
            Assert.Contains("invalid address", request.Error);
        }
        Assert.Equal(2, mLogged.Count);
    }

    [Fact]
    public void AnAnsweredRequestCompletesOnlyWhenPumped()
    {
        using var server = new LoopbackServer(LoopbackServer.Status(200));
        using var client = NewClient(TimeSpan.FromSeconds(5));

        var request = client.Get(server.Url);
        Assert.True(server.Answered.Wait(TimeSpan.FromSeconds(10)));
        Thread.Sleep(100); // time for the client to take the answer in

        Assert.False(request.IsDone);
        PumpUntilDone(client, request);
        Assert.True(request.Succeeded);
    }

    [Fact]
    public void PumpAllocatesNothingWhileNothingFinished()
    {
        using var server = new LoopbackServer(LoopbackServer.Hang);
        using var client = NewClient(TimeSpan.FromSeconds(5));
        var request = client.Get(server.Url);
        client.Pump();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            client.Pump();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.False(request.IsDone);
    }

    private HttpWebClient NewClient(TimeSpan timeout)
    {
        var log = new Log();
        log.MessageLogged += (message, _, type) => mLogged.Add($"{type}: {message}");
        return new HttpWebClient(timeout, log);
    }

    private static void PumpUntilDone(HttpWebClient client, WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            client.Pump();
        }
        Assert.True(request.IsDone, "the request did not complete within 10 s");
    }

    // An independent decoder of application/x-www-form-urlencoded bodies.
    private static List<KeyValuePair<string, string>> DecodeForm(byte[] body)
    {
        var text = Encoding.ASCII.GetString(body);
        Assert.All(body, b => Assert.True(b < 0x80, "the body must be percent-encoded ASCII"));
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in text.Split('&'))
        {
            var parts = pair.Split('=');
            Assert.Equal(2, parts.Length);
            fields.Add(new(Unescape(parts[0]), Unescape(parts[1])));
        }
        return fields;
    }

    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private sealed record ReceivedRequest(string Head, byte[] Body);

    /// <summary>
    /// A raw HTTP/1.1 server on 127.0.0.1 with a port of its own: it reads one request per
    /// connection and then does what its reply says, well-behaved or not.
    /// </summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
        private readonly List<Socket> mConnections = new();
        private readonly TaskCompletionSource<ReceivedRequest> mReceived = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly ManualResetEventSlim mAnswered = new();

        public LoopbackServer(Func<Socket, Task> reply)
        {
            mListener.Start();
            _ = Serve(reply);
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)mListener.LocalEndpoint).Port}/report";

        /// <summary>The first request that arrived.</summary>
        public Task<ReceivedRequest> Received => mReceived.Task;

        /// <summary>Set once the reply to the first request has been sent.</summary>
        public ManualResetEventSlim Answered => mAnswered;

        public static Func<Socket, Task> Status(int status) =>
            socket => Send(socket, $"HTTP/1.1 {status} Test\r\nContent-Length: 0\r\n\r\n");

        public static Task Hang(Socket _) => Task.CompletedTask;

        public static Task Close(Socket socket)
        {
            socket.Close();
            return Task.CompletedTask;
        }

        public static Task HeadersWithoutBody(Socket socket) =>
            Send(socket, "HTTP/1.1 200 OK\r\nContent-Length: 1000000\r\n\r\nthe first bytes");

        public static int UnusedPort()
        {
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        public void Dispose()
        {
            mListener.Stop();
            lock (mConnections)
                foreach (var socket in mConnections)
                    socket.Dispose();
        }

        private static async Task Send(Socket socket, string response) =>
            await socket.SendAsync(Encoding.ASCII.GetBytes(response));

        private async Task Serve(Func<Socket, Task> reply)
        {
            try
            {
                while (true)
                {
                    var socket = await mListener.AcceptSocketAsync();
                    lock (mConnections)
                        mConnections.Add(socket);
                    mReceived.TrySetResult(await Read(socket));
                    await reply(socket);
                    mAnswered.Set();
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // stopped
            }
        }

        private static async Task<ReceivedRequest> Read(Socket socket)
        {
            var bytes = new List<byte>();
            var buffer = new byte[4096];
            int headEnd;
            while ((headEnd = IndexOfBlankLine(bytes)) < 0)
                bytes.AddRange(buffer.AsSpan(0, await Receive(socket, buffer)));

            var head = Encoding.UTF8.GetString(bytes.GetRange(0, headEnd).ToArray());
            var length = ContentLength(head);
            var bodyStart = headEnd + 4;
            while (bytes.Count < bodyStart + length)
                bytes.AddRange(buffer.AsSpan(0, await Receive(socket, buffer)));
            return new ReceivedRequest(head, bytes.GetRange(bodyStart, length).ToArray());
        }

        private static async Task<int> Receive(Socket socket, byte[] buffer)
        {
            var count = await socket.ReceiveAsync(buffer);
            if (count == 0)
                throw new SocketException((int)SocketError.ConnectionReset);
            return count;
        }

        private static int IndexOfBlankLine(List<byte> bytes)
        {
            for (var i = 0; i + 3 < bytes.Count; i++)
                if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
                    return i;
            return -1;
        }

        private static int ContentLength(string head)
        {
            foreach (var line in head.Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    return int.Parse(line["Content-Length:".Length..].Trim());
            return 0;
        }
    }
}
