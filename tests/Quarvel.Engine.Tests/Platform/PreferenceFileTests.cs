using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarvel.Engine.Platform;

namespace Quarvel.Engine.Tests.Platform;

public sealed class PreferenceFileTests : IDisposable
{
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "quarvel-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Message)> mLogged = [];
    private readonly Log mLog = new();

    public PreferenceFileTests()
    {
        Directory.CreateDirectory(mFolder);
        mLog.MessageLogged += (message, _, type) => mLogged.Add((type, message));
    }

    private string FilePath => Path.Combine(mFolder, "prefs.json");

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    private PreferenceFile Open() => new(FilePath, mLog);

    private static void AssertSameFloat(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));

    public static readonly TheoryData<float> Floats =
        [1f / 3f, 0.1f, -2.5e-7f, float.Epsilon, float.MaxValue, float.MinValue, -0f, float.NaN, float.PositiveInfinity];

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsReadBackExactlyInANewInstance(float value)
    {
        PreferenceFile store = Open();
        store.SetFloat("f", value);
        store.Flush();

        AssertSameFloat(value, Open().GetFloat("f", 42f));
        Assert.Empty(mLogged);
    }

    [Fact]
    public void IntsAndStringsReadBackInANewInstanceFromAReadableFile()
    {
        PreferenceFile store = Open();
        store.SetInt("pref_sound", 1);
        store.SetInt("min", int.MinValue);
        store.SetString("game1_last_scores", "0,0,0,0,0");
        store.SetString("name", "Jürgen \"Quote\"\n\t<b>&é😀");
        store.SetString("empty", "");
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        store.Flush();

        PreferenceFile reopened = Open();
        Assert.Equal(1, reopened.GetInt("pref_sound", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("min", 0));
        Assert.Equal("0,0,0,0,0", reopened.GetString("game1_last_scores", ""));
        Assert.Equal("Jürgen \"Quote\"\n\t<b>&é😀", reopened.GetString("name", ""));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(1, reopened.GetInt("Key", 0));
        Assert.Equal(2, reopened.GetInt("key", 0));

        string text = File.ReadAllText(FilePath);
        Assert.Contains("\n    \"pref_sound\": 1", text);
        Assert.Contains("Jürgen", text);
        using JsonDocument document = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Object, document.RootElement.GetProperty("float").ValueKind);
    }

    [Fact]
    public void AKeyHoldsOneValueAndOtherTypesReadAsTheDefault()
    {
        PreferenceFile store = Open();
        Assert.False(store.HasKey("k"));
        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(7.5f, store.GetFloat("k", 7.5f));
        Assert.Equal("d", store.GetString("k", "d"));

        store.SetInt("k", 3);
        store.SetString("k", "three");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Flush();

        PreferenceFile reopened = Open();
        Assert.True(reopened.HasKey("k"));
        Assert.Equal("three", reopened.GetString("k", "d"));
        Assert.Equal(7, reopened.GetInt("k", 7));
        Assert.Equal(7.5f, reopened.GetFloat("k", 7.5f));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(1, File.ReadAllText(FilePath).Split("\"k\"").Length - 1); // the file holds "k" once
    }

    [Fact]
    public void AFlushWithoutChangesDoesNotWrite()
    {
        PreferenceFile store = Open();
        store.SetInt("a", 1);
        store.Flush();
        File.Delete(FilePath);

        store.SetInt("a", 1); // the value it already holds
        store.Flush();

        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void AFailedFlushIsLoggedAndLosesNoValue()
    {
        // The folder of the file becomes a file: a failure that holds even for root, for whom a read-only folder is writable.
        string folder = Path.Combine(mFolder, "data");
        string path = Path.Combine(folder, "prefs.json");
        var store = new PreferenceFile(path, mLog); // the folder does not exist yet
        store.SetInt("early", 1);
        store.Flush();

        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "");
        store.SetInt("late", 2);
        store.Flush();

        Assert.Contains(mLogged, entry => entry.Type == LogType.Error && entry.Message.Contains(path));
        Assert.Equal(1, store.GetInt("early", 0));
        Assert.Equal(2, store.GetInt("late", 0));

        File.Delete(folder);
        store.Flush();

        PreferenceFile reopened = new(path, mLog);
        Assert.Equal(1, reopened.GetInt("early", 0));
        Assert.Equal(2, reopened.GetInt("late", 0));
    }

    private const string Good = "{\"int\": {\"score\": 7}, \"float\": {}, \"string\": {}}";

    /// <summary>
    /// Shapes of a preference file, each char one byte (so "\u00FF" is a byte that is never UTF-8):
    /// the content, the score read from it (7 from the file, 12 from the last good flush), and whether
    /// the file was set aside as corrupt.
    /// </summary>
    public static readonly TheoryData<string, int, bool> Shapes = new()
    {
        { Good, 7, false },
        { "\u00EF\u00BB\u00BF" + Good, 7, false }, // a byte order mark
        { "{\"int\": {\"score\": 7}, \"float\": {}, \"string\": {\"name\": \"J\u00C3\u00BCrgen\"}}", 7, false },
        { Good + new string(' ', PreferenceFile.MaxBytes - Good.Length), 7, false },
        { Good + new string(' ', PreferenceFile.MaxBytes + 1 - Good.Length), 12, true },
        { "{\"int\": {\"score\": 7}, \"float\": {}, \"string\": {\"name\": \"J\u00FCrgen\"}}", 12, true },
        { "{\"int\": {\"score\": 7}, \"float\": {}, \"string\": {\"name\": \"\u00C3\"}}", 12, true },
        { "{}", 12, true },
        { "{\"int\": {\"score\": 7}, \"float\": {}}", 12, true },
        { "{\"int\": {\"score\": 7}, \"string\": {}}", 12, true },
        { "{\"float\": {}, \"string\": {}}", 12, true },
        { "{\"int\": [], \"float\": {}, \"string\": {}}", 12, true },
        { "{\"int\": {\"score\": 7}, \"float\": 5, \"string\": {}}", 12, true },
        { "{\"int\": {\"score\": 7}, \"float\": {}, \"string\": \"x\"}", 12, true },
        { "{\"int\": {\"score\": 7}, \"float\": {}, \"string\": null}", 12, true },
        { "{\n  \"int\": {\n    \"a\": 1,\n    \"b", 12, true },
        { "not json", 12, true },
        { "[1,2]", 12, true },
        { "{\"int\": 5}", 12, true },
        { "{\"int\": {\"a\": \"x\"}}", 12, true },
        { "", 12, true },
        { "null", 12, true },
        { "{\"int\": null}", 12, true },
        { "{\"int\": {\"a\": 1.5}, \"float\": {}, \"string\": {}}", 12, true },
        { "{\"int\": {}, \"float\": {\"a\": \"x\"}, \"string\": {}}", 12, true },
        { "{\"int\": {}, \"float\": {}, \"string\": {\"a\": null}}", 12, true },
        { "{\"int\": {}, \"float\": {}, \"string\": {\"a\": 1}}", 12, true },
        { "{\"int\": {\"a\": 1, \"a\": 2}, \"float\": {}, \"string\": {}}", 12, true },
        { "{\"int\": {\"a\": 1}, \"float\": {}, \"string\": {\"a\": \"x\"}}", 12, true },
        { "{\"int\": {}, \"float\": {}, \"string\": {}, \"bool\": {\"a\": true}}", 12, true },
    };

    [Theory]
    [MemberData(nameof(Shapes), DisableDiscoveryEnumeration = true)] // one row is 4 MiB: keep it out of the test names
    public void AFileIsLoadedAsItIsOrSetAsideForTheLastGoodFlush(string shape, int score, bool setAside)
    {
        PreferenceFile good = Open();
        good.SetInt("score", 12);
        good.SetFloat("volume", 0.8f);
        good.SetString("name", "Ann");
        good.Flush();
        byte[] content = Encoding.Latin1.GetBytes(shape);
        File.WriteAllBytes(FilePath, content);

        PreferenceFile store = Open();

        Assert.Equal(score, store.GetInt("score", 0));
        string[] aside = Directory.GetFiles(mFolder, "prefs.json.corrupt-*");
        if (!setAside)
        {
            Assert.Empty(aside);
            Assert.Empty(mLogged);
            return;
        }
        Assert.Equal(0.8f, store.GetFloat("volume", 0f));
        Assert.Equal("Ann", store.GetString("name", ""));
        Assert.Contains(mLogged, entry => entry.Type == LogType.Error && entry.Message.Contains(FilePath));
        Assert.Matches(@"\.corrupt-\d{14}$", Assert.Single(aside));
        Assert.Equal(content, File.ReadAllBytes(aside[0]));

        // The next flush writes a good file again, even without a change.
        store.Flush();
        mLogged.Clear();
        Assert.Equal(12, Open().GetInt("score", 0));
        Assert.Empty(mLogged);
    }

    /// <summary>The bytes of the file and its backup, which a refused flush must leave as they are.</summary>
    private byte[][] OnDisk() => [File.ReadAllBytes(FilePath), File.ReadAllBytes(FilePath + ".bak")];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1 << 20)]
    public void AFlushIsWrittenUpToTheSizeAStartReadsAndPastItKeepsTheOldFilesLoggingOnce(int past)
    {
        PreferenceFile store = Open();
        store.SetInt("high_score", 12);
        store.SetInt("pref_sound", 0);
        store.SetString("filler", "");
        store.Flush();
        long overhead = new FileInfo(FilePath).Length;
        var before = OnDisk();

        store.SetInt("high_score", 13);
        store.SetString("filler", new string('x', (int)(PreferenceFile.MaxBytes - overhead) + past));
        store.Flush();
        store.SetInt("pref_sound", 1);
        store.Flush();
        store.Flush();

        PreferenceFile reopened = Open();
        if (past == 0)
        {
            Assert.Equal(PreferenceFile.MaxBytes, new FileInfo(FilePath).Length);
            Assert.Equal(13, reopened.GetInt("high_score", 0));
            Assert.Empty(mLogged);
            return;
        }
        Assert.Equal(before, OnDisk());
        Assert.Single(mLogged, entry => entry.Type == LogType.Error && entry.Message.Contains(FilePath));
        Assert.Equal(12, reopened.GetInt("high_score", 0));
        Assert.Empty(Directory.GetFiles(mFolder, "prefs.json.corrupt-*"));
        Assert.Equal(13, store.GetInt("high_score", 0)); // still in memory

        // Once the store is small enough again, the next flush writes it, and a later refusal is logged anew.
        store.DeleteKey("filler");
        store.Flush();
        Assert.Equal((13, 1), (Open().GetInt("high_score", 0), Open().GetInt("pref_sound", 0)));
        store.SetString("filler", new string('x', PreferenceFile.MaxBytes));
        store.Flush();
        Assert.Equal(2, mLogged.Count(entry => entry.Type == LogType.Error));
    }

    [Fact]
    public void AFileThatLoadsButWouldBeWrittenLargerKeepsItsValuesForTheNextStart()
    {
        // Written compact by hand: the same values take more room indented, past the size a start reads.
        var compact = new StringBuilder("{\"int\":{\"high_score\":12},\"float\":{},\"string\":{");
        for (int key = 0; compact.Length < PreferenceFile.MaxBytes - 100; key++)
            compact.Append(CultureInfo.InvariantCulture, $"{(key == 0 ? "" : ",")}\"k{key}\":\"\"");
        compact.Append("}}");
        File.WriteAllText(FilePath, compact.ToString());
        File.Copy(FilePath, FilePath + ".bak");
        var before = OnDisk();

        PreferenceFile store = Open();
        Assert.Equal(12, store.GetInt("high_score", 0));
        store.SetString("k0", "changed");
        store.Flush();

        Assert.Equal(before, OnDisk());
        Assert.Single(mLogged, entry => entry.Type == LogType.Error);
        mLogged.Clear();
        Assert.Equal(12, Open().GetInt("high_score", 0));
        Assert.Empty(mLogged); // loaded as it is, neither set aside nor restored from the backup
    }

    [Fact]
    public void CopiesSetAsideInTheSameSecondAreAllKept()
    {
        PreferenceFile good = Open();
        good.SetInt("score", 12);
        good.Flush();
        string[] contents = ["first", "second", "third"];

        foreach (string content in contents)
        {
            File.WriteAllText(FilePath, content);
            Assert.Equal(12, Open().GetInt("score", 0));
        }

        string[] aside = Directory.GetFiles(mFolder, "prefs.json.corrupt-*");
        Assert.Equal(contents.Order(), aside.Select(File.ReadAllText).Order());
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    public void AFolderInTheFilesPlaceIsSetAsideAndTheStoreWritten(string name)
    {
        PreferenceFile good = Open();
        good.SetInt("score", 12);
        good.Flush();
        string folder = Path.Combine(mFolder, name);
        File.Delete(folder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside.txt"), "kept");

        PreferenceFile store = Open();
        Assert.Equal(12, store.GetInt("score", 0));
        store.SetInt("score", 13);
        store.Flush();

        Assert.Contains(mLogged, entry => entry.Type == LogType.Error && entry.Message.Contains(folder));
        string aside = Assert.Single(Directory.GetDirectories(mFolder, name + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.True(File.Exists(folder));
        Assert.Equal(13, Open().GetInt("score", 0));
    }

    [Fact]
    public void ACorruptFileWithoutAGoodBackupStartsEmpty()
    {
        File.WriteAllText(FilePath, "{\"int\": ");
        File.WriteAllText(FilePath + ".bak", "[]");

        PreferenceFile store = Open();

        Assert.False(store.HasKey("a"));
        Assert.Equal(2, mLogged.Count(entry => entry.Type == LogType.Error));
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("a", 0));
    }

    [Fact]
    public void AMissingFileIsRestoredFromTheBackup()
    {
        PreferenceFile good = Open();
        good.SetString("name", "Ann");
        good.Flush();
        File.Delete(FilePath);

        Assert.Equal("Ann", Open().GetString("name", ""));
    }

    [Fact]
    public void FloatsWrittenUnderADecimalCommaCultureReadBackOnAnyMachine()
    {
        // Invariant globalization has no real German data, so build its number format.
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        german.NumberFormat.NumberDecimalSeparator = ",";
        german.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo original = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = german;
            PreferenceFile store = Open();
            store.SetFloat("volume", 1234.5f);
            store.SetFloat("third", 1f / 3f);
            store.Flush();
        }
        finally
        {
            CultureInfo.CurrentCulture = original;
        }

        PreferenceFile reopened = Open();
        AssertSameFloat(1234.5f, reopened.GetFloat("volume", 0f));
        AssertSameFloat(1f / 3f, reopened.GetFloat("third", 0f));
        Assert.Contains("1234.5", File.ReadAllText(FilePath));
    }

    [Fact]
    public async Task AProcessKilledWhileFlushingLeavesAWholeFile()
    {
        // The child (tests/PreferenceFlushChild) is copied next to this assembly by the project reference.
        string child = Path.Combine(AppContext.BaseDirectory, "PreferenceFlushChild.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        for (int kill = 0; kill < 20; kill++)
        {
            var start = new ProcessStartInfo(host) { ArgumentList = { child, FilePath }, RedirectStandardOutput = true };
            using (Process process = Process.Start(start)!)
            {
                try
                {
                    Assert.Equal("ready", await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
                    await Task.Delay(Random.Shared.Next(5, 51));
                }
                finally
                {
                    process.Kill();
                    await process.WaitForExitAsync();
                }
            }

            PreferenceFile store = Open();
            Assert.Empty(mLogged); // parsed as it is, not set aside and not restored from the backup
            int set = store.GetInt("set", -1);
            Assert.InRange(set, 0, 1);
            Assert.Equal(0.25f + set / 2f, store.GetFloat("ratio", -1f));
            string text = store.GetString("text", "");
            Assert.True(text == new string((char)('a' + set), 200_000), $"kill {kill}: the text does not belong to set {set}");
        }
    }
}
