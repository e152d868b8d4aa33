using System.Text.Json.Serialization;

namespace Quarvel.Engine.Platform;

/// <summary>
/// The values of a preference store and the rules every store shares: a key holds one value,
/// setting it under another type replaces it, and reading it with another type gives the default.
/// Implementations decide what <see cref="Flush"/> does.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private protected PreferenceStore()
    {
    }

    private protected PreferenceSections Values { get; set; } = new();

    /// <summary>Whether a value was set or deleted since the last successful flush.</summary>
    private protected bool Changed { get; set; }

    public bool HasKey(string key) =>
        Values.Ints.ContainsKey(key) || Values.Floats.ContainsKey(key) || Values.Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue) => Values.Ints.GetValueOrDefault(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Values.Floats.GetValueOrDefault(key, defaultValue);
    public string GetString(string key, string defaultValue) => Values.Strings.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => Set(Values.Ints, key, value);
    public void SetFloat(string key, float value) => Set(Values.Floats, key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value); // a null would make the written file unreadable
        Set(Values.Strings, key, value);
    }

    public void DeleteKey(string key)
    {
        // A key lives in at most one section.
        if (Values.Ints.Remove(key) || Values.Floats.Remove(key) || Values.Strings.Remove(key))
            Changed = true;
    }

    public abstract void Flush();

    private void Set<T>(Dictionary<string, T> section, string key, T value)
    {
        // Storing the value a key already holds is no change (for floats 0 and -0 count as equal).
        if (section.TryGetValue(key, out T? stored) && EqualityComparer<T>.Default.Equals(stored, value))
            return;
        DeleteKey(key);
        section[key] = value;
        Changed = true;
    }
}

/// <summary>
/// The values of a store in one section per type, by key; also the shape of the preference file,
/// which always holds all three sections (a file without one is not a file this store wrote).
/// </summary>
internal sealed class PreferenceSections
{
    [JsonPropertyName("int"), JsonRequired]
    public Dictionary<string, int> Ints { get; init; } = new();

    [JsonPropertyName("float"), JsonRequired]
    public Dictionary<string, float> Floats { get; init; } = new();

    [JsonPropertyName("string"), JsonRequired]
    public Dictionary<string, string> Strings { get; init; } = new();
}
