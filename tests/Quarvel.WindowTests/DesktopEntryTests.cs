namespace Quarvel.WindowTests;

/// <summary>The desktop entry that the Linux package installs, as the desktop's own checker reads it.</summary>
public sealed class DesktopEntryTests
{
    [SkippableFact]
    public void TheDesktopEntryPassesTheValidator()
    {
        Skip.If(ChildProcess.FindOnPath("desktop-file-validate") is null,
            "desktop-file-validate is not installed (apt-get install desktop-file-utils); desktop entry test skipped");

        var result = ChildProcess.Run("desktop-file-validate", Path.Combine(Repository.Root, "packaging", "quarvel.desktop"));

        Assert.True(result.ExitCode == 0, result.ToString());
        // Hints are advice (the entry is in two main categories, Game and Education, on purpose).
        Assert.DoesNotContain("error:", result.Output + result.Errors);
        Assert.DoesNotContain("warning:", result.Output + result.Errors);
    }
}
