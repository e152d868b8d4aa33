using System.Diagnostics;

namespace Quarvel.WindowTests;

/// <summary>How a child process ended: its exit code and everything it wrote.</summary>
public sealed record Finished(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit code {ExitCode}\nstdout:\n{Output}\nstderr:\n{Errors}";
}

public static class ChildProcess
{
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    /// <summary>Runs the process to its end, reading both of its outputs; killed (and the test failed) past the time limit.</summary>
    public static Finished Run(ProcessStartInfo start, TimeSpan limit)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(start.FileName)} did not finish within {limit.TotalMinutes} minutes");
        }
        return new Finished(process.ExitCode, output.Result, errors.Result);
    }

    public static Finished Run(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return Run(start, TimeSpan.FromMinutes(2));
    }
}
