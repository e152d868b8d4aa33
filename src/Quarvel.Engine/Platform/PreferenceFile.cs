using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quarvel.Engine.Platform;

/// <summary>
/// The preference store kept in one indented JSON file with a section per type:
/// <c>{ "int": {"pref_sound": 1}, "float": {}, "string": {"game1_last_scores": "0,0,0,0,0"} }</c>.
/// A flush replaces the file atomically (temp file, sync, rename), then the backup
/// "&lt;name&gt;.bak" the same way. A file that is not one of these objects (a section missing or
/// of another shape, invalid UTF-8, larger than <see cref="MaxBytes"/>), or a folder in its place, is
/// set aside as "&lt;name&gt;.corrupt-&lt;UTC yyyyMMddHHmmss&gt;" (with "-2", "-3", ... when that name
/// is taken) and the store starts from the backup, or empty; either way an error is logged.
/// A flush whose file would be larger than <see cref="MaxBytes"/> writes nothing, so the file on disk
/// is always one the next start loads; an error tells it once until a flush is written again.
/// </summary>
public sealed class PreferenceFile : PreferenceStore
{
    /// <summary>The largest file read or written; a real store is a few kilobytes, so anything larger is damage.</summary>
    public const int MaxBytes = 4 << 20;

    private static readonly UTF8Encoding sStrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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

    /// <summary>The generated serialiser with those options: no reflection, so the compiled-ahead program can read the file.</summary>
    private static readonly JsonTypeInfo<PreferenceSections> sSections = (JsonTypeInfo<PreferenceSections>)sJson.GetTypeInfo(typeof(PreferenceSections));

    private readonly string mPath;
    private readonly string mBackupPath;
    private readonly Log mLog;

    /// <summary>Whether the store has been too large to write since the last flush that was written.</summary>
    private bool mTooLarge;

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
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(Values, sSections);
        if (json.Length > MaxBytes)
        {
            if (!mTooLarge)
                mLog.Error($"The preferences were not written: at {json.Length} bytes the preference file {mPath} would be larger than the {MaxBytes} a start reads; it and its backup stay as they were.");
            mTooLarge = true;
            return;
        }
        mTooLarge = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(mPath)!);
            SetAsideIfFolder(mPath);
            SetAsideIfFolder(mBackupPath);
            Replace(mPath, json);
            Replace(mBackupPath, json);
            Changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mLog.Error($"Could not write the preference file {mPath}: {e.Message}");
        }
    }

    /// <summary>
    /// Writes a temp file beside the target, syncs it and renames it over the target. When that fails
    /// (a full disk) the temp file is removed and the target is as it was.
    /// </summary>
    private static void Replace(string path, byte[] content)
    {
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The write's own failure is the one to report.
            }
            throw;
        }
    }

    /// <summary>A folder where a file belongs would fail every flush: it is set aside like a corrupt file. True when there was one.</summary>
    private bool SetAsideIfFolder(string path)
    {
        if (!Directory.Exists(path)) return false;
        mLog.Error($"The preference file {path} is a folder; {SetAside(path)}.");
        return true;
    }

    /// <summary>The values in a file; null when it is missing or unusable. An unusable file is logged and set aside.</summary>
    private PreferenceSections? Read(string path)
    {
        byte[] content;
        try
        {
            if (SetAsideIfFolder(path) || !File.Exists(path)) return null;
            content = ReadAtMost(path, MaxBytes + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mLog.Error($"Could not read the preference file {path}: {e.Message}");
            return null;
        }

        try
        {
            return Parse(content);
        }
        catch (JsonException e)
        {
            mLog.Error($"The preference file {path} is corrupt ({e.Message}); {SetAside(path)}.");
            return null;
        }
    }

    /// <summary>The first <paramref name="limit"/> bytes of a file, or all of it when it is shorter (a device may never end).</summary>
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var content = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while (content.Length < limit && (read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - content.Length))) > 0)
            content.Write(buffer, 0, read);
        return content.ToArray();
    }

    private static PreferenceSections Parse(byte[] content)
    {
        if (content.Length > MaxBytes) throw new JsonException($"it is larger than {MaxBytes} bytes");
        string json;
        try
        {
            json = sStrictUtf8.GetString(content);
        }
        catch (DecoderFallbackException)
        {
            throw new JsonException("it is not valid UTF-8");
        }
        PreferenceSections values = JsonSerializer.Deserialize(json.TrimStart('\uFEFF'), sSections)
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

    /// <summary>
    /// Renames a corrupt file (or a folder in its place) out of the way, keeping it for inspection under
    /// a name no earlier copy holds; tells what happened.
    /// </summary>
    private static string SetAside(string path)
    {
        string stamp = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        for (int copy = 1; ; copy++)
        {
            string aside = copy == 1 ? stamp : $"{stamp}-{copy}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return $"kept as {aside}";
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"could not set it aside: {e.Message}";
            }
        }
    }
}

[JsonSerializable(typeof(PreferenceSections))]
internal sealed partial class PreferenceJson : JsonSerializerContext;
