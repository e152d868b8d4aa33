namespace Quarvel.WindowTests;

/// <summary>The source tree the tests were built from, found upwards from the test assembly.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "packaging", "publish.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no packaging/publish.sh above {AppContext.BaseDirectory}");
    }
}
