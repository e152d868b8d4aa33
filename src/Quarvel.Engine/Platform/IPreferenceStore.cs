namespace Quarvel.Engine.Platform;

/// <summary>
/// The persistent key-value store: text keys (case-sensitive) to one int, float or string each.
/// Writes change the store at once; they reach the disk only at the next <see cref="Flush"/>.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>Write every value to persistent storage now. Never throws; a failure is logged.</summary>
    void Flush();
}
