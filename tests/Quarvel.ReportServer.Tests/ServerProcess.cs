using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quarvel.ReportServer.Tests;

/// <summary>
/// The report server as a process of its own, started from the program beside this assembly on a
/// port of its choosing; its address is read from the line it logs when it listens. Killed when disposed.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan sStartLimit = TimeSpan.FromSeconds(60);

    private readonly Process mProcess;

    private ServerProcess(Process process, string baseUrl)
    {
        mProcess = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>Starts the server with <paramref name="arguments"/>, its settings but the address, and waits until it listens.</summary>
    public static async Task<ServerProcess> Start(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quarvel.ReportServer.dll"));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.ArgumentList.Add("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            using var limit = new CancellationTokenSource(sStartLimit);
            while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                if (ListeningLine().Match(line) is { Success: true } match)
                {
                    // Keep reading what it logs, so that a full pipe never stops it.
                    _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null, CancellationToken.None);
                    return new ServerProcess(process, match.Groups[1].Value);
                }
            }
            throw new InvalidOperationException("the server stopped before it listened: " + await errors);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        mProcess.Kill(entireProcessTree: true);
        await mProcess.WaitForExitAsync();
        mProcess.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
