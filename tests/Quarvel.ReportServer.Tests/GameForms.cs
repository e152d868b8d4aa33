using System.Text.Json;

namespace Quarvel.ReportServer.Tests;

/// <summary>The two forms as the game builds them: its fields in the order it sends them.</summary>
internal static class GameForms
{
    public static readonly string[] ErrorFields = ["a", "av", "s", "m", "ms", "st", "gi", "mpi", "dm", "dt", "os"];
    public static readonly string[] ErrorRequired = ["a", "av", "dm", "dt", "os"];
    public static readonly string[] FeedbackFields = ["a", "av", "e", "m", "dm", "dt", "os"];

    /// <summary>The report id that newer games send last in either form, left out unless given.</summary>
    public const string ReportId = "rid";

    private static readonly Dictionary<string, string> sErrorDefaults = new()
    {
        ["a"] = "Quarvel",
        ["av"] = "1.4.2",
        ["dm"] = "Desktop PC",
        ["dt"] = "Desktop",
        ["os"] = "Linux 6.1",
    };

    private static readonly Dictionary<string, string> sFeedbackDefaults = new(sErrorDefaults)
    {
        ["e"] = "player@example.com",
        ["m"] = "Nice game",
    };

    /// <summary>An error report: the always-sent fields filled in, changed or added by <paramref name="values"/>; a null value leaves the field out.</summary>
    public static List<KeyValuePair<string, string>> Error(params (string Name, string? Value)[] values) => Build(ErrorFields, sErrorDefaults, values);

    /// <summary>A feedback form: every field filled in, changed by <paramref name="values"/>; a null value leaves the field out.</summary>
    public static List<KeyValuePair<string, string>> Feedback(params (string Name, string? Value)[] values) => Build(FeedbackFields, sFeedbackDefaults, values);

    /// <summary>Asserts that the exported report holds exactly the posted fields, and null for every field not posted.</summary>
    public static void AssertStored(string[] fields, IReadOnlyList<KeyValuePair<string, string>> posted, JsonElement report)
    {
        foreach (var name in fields)
        {
            var sent = posted.FirstOrDefault(f => f.Key == name).Value;
            var stored = report.GetProperty(name);
            Assert.True(sent is null ? stored.ValueKind == JsonValueKind.Null : stored.GetString() == sent, $"field {name}: sent [{sent}], stored {stored}");
        }
    }

    private static List<KeyValuePair<string, string>> Build(string[] order, Dictionary<string, string> defaults, (string Name, string? Value)[] values)
    {
        string[] names = [.. order, ReportId];
        foreach (var given in values)
            Assert.Contains(given.Name, names);
        var form = new List<KeyValuePair<string, string>>();
        foreach (var name in names)
        {
            var value = defaults.GetValueOrDefault(name);
            foreach (var given in values)
            {
                if (given.Name == name)
                    value = given.Value;
            }
            if (value is not null)
                form.Add(new(name, value));
        }
        return form;
    }
}
