using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarvel.Engine.Platform;

/// <summary>
/// The preference store kept in one indented JSON file with a section per type:
/// <c>{ "int": {"pref_sound": 1}, "float": {}, "string": {"game1_last_scores": "0,0,0,0,0"} }</c>.
/// A flush replaces the file atomically (temp file, sync, rename), then the backup
/// "&lt;name&gt;.bak" the same way. A file that cannot be parsed is set aside as
/// "&lt;name&gt;.corrupt-&lt;UTC yyyyMMddHHmmss&gt;" and the store starts from the backup, or empty.
/// </summary>
public sealed class PreferenceFile : PreferenceStore
{
    private static readonly JsonSerializerOptions sJson = new()
    {
        TypeInfoResolver = PreferenceJson.Default,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // keeps non-ASCII text readable; the file is never HTML
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, // NaN and infinities are floats too
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    private readonly string mPath;
    private readonly string mBackupPath;
    private readonly Log mLog;

    public PreferenceFile(string path, Log log)
    {
        mPath = Path.GetFullPath(path);
        mBackupPath = mPath + ".bak";
        mLog = log;
        PreferenceSections? values = Read(mPath);
        if (values is null)
        {
            values = Read(mBackupPath);
            if (values is not null)
            {
                mLog.Warning($"Preferences restored from the backup {mBackupPath}.");
                Changed = true; // the next flush writes the file again
            }
        }
        Values = values ?? new PreferenceSections();
    }

    public override void Flush()
    {
        if (!Changed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(mPath)!);
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(Values, sJson);
            Replace(mPath, json);
            Replace(mBackupPath, json);
            Changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mLog.Error($"Could not write the preference file {mPath}: {e.Message}");
        }
    }

    /// <summary>Writes a temp file beside the target, syncs it and renames it over the target.</summary>
    private static void Replace(string path, byte[] content)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The values in a file; null when it is missing or unusable. An unusable file is logged and set aside.</summary>
    private PreferenceSections? Read(string path)
    {
        string json;
        try
        {
            if (!File.Exists(path)) return null;
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mLog.Error($"Could not read the preference file {path}: {e.Message}");
            return null;
        }

        try
        {
            return Parse(json);
        }
        catch (JsonException e)
        {
            mLog.Error($"The preference file {path} is corrupt ({e.Message}); {SetAside(path)}.");
            return null;
        }
    }

    private static PreferenceSections Parse(string json)
    {
        PreferenceSections values = JsonSerializer.Deserialize<PreferenceSections>(json, sJson)
            ?? throw new JsonException("the file holds null");
        foreach ((string key, string text) in values.Strings)
        {
            if (text is null) throw new JsonException($"the string \"{key}\" is null");
            if (values.Ints.ContainsKey(key) || values.Floats.ContainsKey(key)) throw InTwoSections(key);
        }
        foreach (string key in values.Floats.Keys)
        {
            if (values.Ints.ContainsKey(key)) throw InTwoSections(key);
        }
        return values;
    }

    private static JsonException InTwoSections(string key) => new($"the key \"{key}\" is in two sections");

    /// <summary>Renames a corrupt file out of the way, keeping it for inspection; tells what happened.</summary>
    private static string SetAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside, overwrite: true);
            return $"kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not set it aside: {e.Message}";
        }
    }
}

[JsonSerializable(typeof(PreferenceSections))]
internal sealed partial class PreferenceJson : JsonSerializerContext;
