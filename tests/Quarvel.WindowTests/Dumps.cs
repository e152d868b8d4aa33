using System.Text.Json;

namespace Quarvel.WindowTests;

/// <summary>Reading the program's scene dumps: one JSON entry per object, found by the end of its path.</summary>
public static class Dumps
{
    public static List<JsonElement> Parse(string path)
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(path));
        return dump.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>The one entry whose path ends with <paramref name="suffix"/> (a whole name or more).</summary>
    public static JsonElement Single(List<JsonElement> entries, string suffix) =>
        entries.Single(e => e.GetProperty("path").GetString() is { } path && (path == suffix || path.EndsWith("/" + suffix, StringComparison.Ordinal)));

    public static bool Active(List<JsonElement> entries, string suffix) => Single(entries, suffix).GetProperty("active").GetBoolean();

    /// <summary>Whether the object at exactly this path (from a root) is active.</summary>
    public static bool ActiveAtPath(List<JsonElement> entries, string path) =>
        entries.Single(e => e.GetProperty("path").GetString() == path).GetProperty("active").GetBoolean();

    public static (double X, double Y, double W, double H) RectOf(JsonElement entry)
    {
        var r = entry.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }
}
