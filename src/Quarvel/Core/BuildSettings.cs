using System.Reflection;
using System.Text.Json;
using Quarvel.Engine.Platform;

namespace Quarvel.Core;

/// <summary>
/// The values that differ per build, with their defaults. A settings.json in the data folder (an
/// object with any of these names) and "--set Name=Value" on the command line override them, the
/// command line last. An unknown name or a bad value is an error, never a silent default.
/// </summary>
public sealed record BuildSettings
{
    /// <summary>Base address of the report server that receives error reports and feedback.</summary>
    public string ReportServerUrl { get; init; } = "http://127.0.0.1:5080";

    /// <summary>Address fetched to learn whether the internet can be reached.</summary>
    public string ProbeUrl { get; init; } = "http://127.0.0.1:5080/app/ping";

    public string StorePageUrl { get; init; } = "https://quarvel.example/store";
    public string DeveloperPageUrl { get; init; } = "https://quarvel.example/developer";
    public string ProductName { get; init; } = "Quarvel";
    public string AdAppId { get; init; } = "qv-app-pub-0000000000000000~0000000000";
    public string AdBannerId { get; init; } = "qv-app-pub-0000000000000000/0000000001";
    public string AdInterstitialId { get; init; } = "qv-app-pub-0000000000000000/0000000002";
    public string AdRewardedId { get; init; } = "qv-app-pub-0000000000000000/0000000003";

    /// <summary>Make every advert load fail, to see the retries and the layouts without a banner.</summary>
    public bool AdsForceFailure { get; init; }

    private static readonly PropertyInfo[] sProperties = typeof(BuildSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance);
    private static readonly string[] sUrlNames = [nameof(ReportServerUrl), nameof(ProbeUrl), nameof(StorePageUrl), nameof(DeveloperPageUrl)];

    /// <summary>The settings sent as a field of every error report and feedback.</summary>
    private static readonly string[] sReportFieldNames = [nameof(ProductName)];

    /// <summary>The most characters the report server takes in such a field; a longer one has every report refused.</summary>
    public const int ReportFieldLimit = 256;

    public static IEnumerable<string> Names => sProperties.Select(p => p.Name);

    /// <summary>The defaults, overridden by the settings file (when it exists) and then by "Name=Value" pairs.</summary>
    public static BuildSettings Load(string? settingsFile, IEnumerable<string> overrides)
    {
        var settings = new BuildSettings();
        if (settingsFile is not null && File.Exists(settingsFile)) settings = settings.WithFile(settingsFile);
        foreach (var pair in overrides)
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new SettingsException($"--set {pair}: expected Name=Value");
            settings = settings.With(pair[..eq], pair[(eq + 1)..], "--set");
        }
        return settings;
    }

    private BuildSettings WithFile(string file)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{file}: not a readable JSON object: {e.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object) throw new SettingsException($"{file}: expected a JSON object of settings");
        var settings = this;
        foreach (var entry in root.EnumerateObject())
        {
            var value = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString()!,
                JsonValueKind.True or JsonValueKind.False => entry.Value.GetBoolean() ? "true" : "false",
                _ => throw new SettingsException($"{file}: {entry.Name} must be a string or a boolean"),
            };
            settings = settings.With(entry.Name, value, file);
        }
        return settings;
    }

    private BuildSettings With(string name, string value, string source)
    {
        var property = Array.Find(sProperties, p => p.Name == name)
            ?? throw new SettingsException($"{source}: unknown setting '{name}' (known: {string.Join(", ", Names)})");
        object parsed;
        if (property.PropertyType == typeof(bool))
        {
            parsed = bool.TryParse(value, out bool b) ? b : throw new SettingsException($"{source}: {name} must be true or false, not '{value}'");
        }
        else
        {
            if (sUrlNames.Contains(name) && !LinkPolicy.IsWebAddress(value))
                throw new SettingsException($"{source}: {name} must be an http or https address, not '{value}'");
            if (sReportFieldNames.Contains(name) && value.Length > ReportFieldLimit)
                throw new SettingsException($"{source}: {name} is {value.Length} characters long; the report server takes at most {ReportFieldLimit}");
            parsed = value;
        }
        var copy = this with { };
        property.SetValue(copy, parsed);
        return copy;
    }
}

/// <summary>A settings file or override that cannot be used; the message says which and why.</summary>
public sealed class SettingsException(string message) : Exception(message);
