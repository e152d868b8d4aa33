using System.Diagnostics;

namespace Quarvel.WindowTests;

/// <summary>
/// A small file system (tmpfs) mounted on a folder for the length of a test, to run the game out of
/// space. Mounting needs root; <see cref="SkipReason"/> says why a test cannot have one.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public static string? SkipReason =>
        Environment.IsPrivilegedProcess ? null : "mounting a small file system needs root; full-disk test skipped";

    public SmallDisk(string folder, int kilobytes)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
    }

    public string Folder { get; }

    /// <summary>Takes every free byte with one file, so the next write that needs a block fails.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        try
        {
            filler.Dispose(); // may fail to write its last buffer: the disk is full either way
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Run("umount", Folder);

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {errors}");
    }
}
