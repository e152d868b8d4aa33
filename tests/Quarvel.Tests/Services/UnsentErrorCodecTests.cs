/*
 * Checks UnsentErrorCodec on plain strings, with neither game nor server. A record is the version,
 * six texts and an id joined by bars, and a store is records joined by section signs; the tests go
 * from single records, written, read and cut to length, to operations on a whole store. Much rests
 * on two rules: separators inside the free texts are replaced on writing, and an id counts only as
 * a last field of "rid:" and 32 lower-case hex digits. One test also writes a full store to a
 * temporary preference file to measure its size.
 */
using System.Text;
using Quarvel.Engine.Platform;
using Quarvel.Services;
using static Quarvel.Services.UnsentErrorCodec;

namespace Quarvel.Tests.Services;

/// <summary>
/// The text format of the unsent-error store: records written, read back, records from before ids
/// and odd ones, the ids given to old records, the replacement of one record, and the store's cap.
/// </summary>
public sealed class UnsentErrorCodecTests
{
    /// <summary>
    /// Both ids have the exact form Read looks for; with any other, the field would be counted as
    /// one more text.
    /// </summary>
    private const string Id = "0123456789abcdef0123456789abcdef";
    private const string OtherId = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// Null and empty texts both leave nothing between their bars, so a record always has its seven
    /// bars before "rid:". In the script "s§" and the method "m§" the section sign is replaced,
    /// since it would split the store.
    /// </summary>
    public static TheoryData<ErrorReport, string> Written => new()
    {
        { new ErrorReport("Ads", "OnPause", "refresh failed", null, null, null), $"1.0|Ads|OnPause|refresh failed||||rid:{Id}" },
        { new ErrorReport(null, null, null, null, null, null), $"1.0|||||||rid:{Id}" },
        { new ErrorReport("", "", "a|b§c", "at X|Y §", "g|i", "m|p"), $"1.0|||a/b$c|at X/Y $|g/i|m/p|rid:{Id}" },
        { new ErrorReport("s§", "m§", "", "", "", ""), $"1.0|s$|m$|||||rid:{Id}" },
        { new ErrorReport("Spiel", "Zähler", "世界 🎲 ✓", "\r\n\t", "é", "\u0000"), $"1.0|Spiel|Zähler|世界 🎲 ✓|\r\n\t|é|\u0000|rid:{Id}" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void ARecordIsTheVersionTheSixTextsAndTheIdWithTheSeparatorsTakenOutOfTheFreeTexts(ErrorReport report, string record) =>
        Assert.Equal(record, Write("1.0", Id, report));

    /// <summary>
    /// These hold no nulls and no separators, because those do not come back as they went in. The
    /// last message fills the record to the limit: the fixed part is 21 characters and the id 32,
    /// so it has MAX_RECORD_LENGTH - 53, and a cut made one character too early would break the
    /// comparison.
    /// </summary>
    public static TheoryData<ErrorReport> RoundTrips => new()
    {
        new ErrorReport("Ads", "OnPause", "refresh failed", "at A()\r\nat B()", "game 3", "none"),
        new ErrorReport("", "", "", "", "", ""),
        new ErrorReport("Spiel", "Zähler", "世界 🎲 ✓", "\r\n[resend]", "é", "\u0000\uFFFF"),
        new ErrorReport("s", "m", new string('x', MAX_RECORD_LENGTH - "2.5-beta|s|m|||||rid:".Length - Id.Length), "", "", ""), // exactly as long as a record may be
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ARecordOfTheCurrentFormatReadsBackAsItsReport(ErrorReport report)
    {
        var read = Read(Write("2.5-beta", Id, report));

        // The 7 counts the version and the six texts; the id is taken off before counting.
        Assert.Equal(new StoredError("2.5-beta", Id, report, 7), read);
    }

    /// <summary>Reports too long for a record, by name (their texts would fill the test names).</summary>
    private static readonly Dictionary<string, ErrorReport> sHuge = new()
    {
        ["a long stack trace"] = new("s", "m", "boom", new string('a', 100_000), "gi", ""),
        ["a stack trace just too long"] = new("s", "m", "boom", new string('a', MAX_RECORD_LENGTH), "", ""),
        ["a long message and stack trace"] = new("s", "m", new string('m', 100_000), new string('a', 100_000), "gi", "mpi"),
        ["two long texts and a shorter one"] = new("s", "m", "boom", new string('a', 2_000), new string('g', 20_000), new string('p', 30_000)),
        ["a long script"] = new(new string('s', 9_000), "m", "boom", "", "", ""),
        ["emoji cut after an even count"] = new("s", "m", "boom", string.Concat(Enumerable.Repeat("😀", 50_000)), "", ""),
        ["emoji cut after an odd count"] = new("s", "m", "boom", "x" + string.Concat(Enumerable.Repeat("😀", 50_000)), "", ""),
        ["bars and section signs"] = new("s", "m", "a|b§c", new string('|', 100_000), "", ""),
    };

    /// <summary>
    /// Only the names go through the test data; the test looks up the report itself.
    /// </summary>
    public static TheoryData<string> Huge => new(sHuge.Keys);

    [Theory]
    [MemberData(nameof(Huge))]
    public void AHugeReportIsCutToARecordThatFitsReadsBackWithItsIdAndStaysAsItIsWrittenAgain(string name)
    {
        var report = sHuge[name];
        string record = Write("1.0", Id, report);

        // The lower bound makes sure that no more is cut away than needed, give or take twelve
        // characters.
        Assert.InRange(record.Length, MAX_RECORD_LENGTH - 12, MAX_RECORD_LENGTH);
        _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetByteCount(record); // no half of a character left
        var read = Read(record);
        Assert.Equal(("1.0", Id, 7), (read.Version, read.Id, read.FieldCount));
        string[] written = Texts(read.Report!);
        // What Write should have kept, before any cut. It would leave a bar in the script or
        // method, but no report in the table has one there.
        string[] full = Texts(report).Select(t => t.Replace('|', '/').Replace('§', '$')).ToArray();
        int longestCut = 0;
        for (int i = 0; i < full.Length; i++)
        {
            if (written[i] == full[i]) continue;
            Assert.EndsWith(CUT_MARK, written[i]);
            // Without the mark, a cut text must be the beginning of the full one, so nothing is
            // lost from its front or middle.
            Assert.StartsWith(written[i][..^CUT_MARK.Length], full[i]);
            longestCut = Math.Max(longestCut, written[i].Length);
        }
        Assert.True(longestCut > 0, "nothing was cut");
        // The texts left whole are no longer than the cut ones, and the cut ones are cut alike.
        Assert.All(written.Where((t, i) => t == full[i]), t => Assert.True(t.Length <= longestCut));
        // The shortening goes to the longest texts and levels them to one length, at most a
        // character apart, instead of emptying one text to save another.
        Assert.All(written.Where((t, i) => t != full[i]), t => Assert.InRange(t.Length, longestCut - 1, longestCut));
        // Writing a cut report again changes nothing: the mark is not doubled and the texts do not
        // shrink a little each time the record passes through the store.
        Assert.Equal(record, Write("1.0", Id, read.Report!));
    }

    [Fact]
    public void AFullStoreOfTheLongestRecordsInTheCostliestCharactersFitsThePreferenceFileWithRoomToSpare()
    {
        // A control character takes six bytes in the file ("\u0001"), as many as any character may.
        var report = new ErrorReport("s", "m", new string('\u0001', 100_000), new string('\u0002', 100_000), "", "");
        string store = "";
        // Writes one record more than the store holds, so it is full and the cap has already
        // dropped the oldest.
        for (int i = 0; i <= MAX_STORED_ERRORS; i++) store = Append(store, Write("1.0", Handed(i), report));
        string folder = Path.Combine(Path.GetTempPath(), "quarvel-unsent-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "prefs.json");
            // The folder does not exist yet, so writing the preferences has to create it.
            var file = new PreferenceFile(path, new Log());
            file.SetString("error", store);
            file.Flush();

            // At least five bytes for each allowed character shows that the texts really were
            // escaped at full cost, and the upper bound leaves three eighths of the file's limit
            // to the other preferences.
            Assert.InRange(new FileInfo(path).Length, MAX_STORED_ERRORS * MAX_RECORD_LENGTH * 5, PreferenceFile.MaxBytes * 5 / 8);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Lists the texts in the order they have in a record, with null as empty, so that two reports
    /// can be compared by index.
    /// </summary>
    private static string[] Texts(ErrorReport report) =>
        [report.Script ?? "", report.Method ?? "", report.Message ?? "", report.StackTrace ?? "", report.GameInformation ?? "", report.MultiplayerInformation ?? ""];

    /// <summary>
    /// The format cannot tell an absent text from an empty one, so a report read from the store has
    /// empty strings where the first had nulls.
    /// </summary>
    [Fact]
    public void AbsentTextsReadBackEmpty() =>
        Assert.Equal(new ErrorReport("", "", "msg", "", "", ""), Read(Write("1.0", Id, new ErrorReport(null, null, "msg", null, null, null))).Report);

    /// <summary>
    /// All three have exactly seven fields. Bare digits without "rid:", or "rid:" without digits,
    /// are therefore kept as the multiplayer information instead of being taken for an id.
    /// </summary>
    [Theory]
    // a record from before ids, or with something in the id's place that is no id: it reads without one
    [InlineData("1.0|Ads|OnPause|old|at A|gi|mpi", "Ads", "mpi")]
    [InlineData("1.0|s|m|ms|st|gi|0123456789abcdef0123456789abcdef", "s", "0123456789abcdef0123456789abcdef")]
    [InlineData("1.0|s|m|ms|st|gi|rid:", "s", "rid:")]
    public void ARecordWithoutAnIdStillReadsAsItsReport(string record, string script, string multiplayerInformation)
    {
        var read = Read(record);

        Assert.Null(read.Id);
        Assert.Equal(7, read.FieldCount);
        Assert.Equal((script, multiplayerInformation), (read.Report!.Script, read.Report.MultiplayerInformation));
    }

    /// <summary>
    /// The fields are upper-case digits, 16 digits, 33 digits, and 32 characters ending in "g".
    /// None is taken off as an id, so each adds to the seven and the record no longer yields a
    /// report.
    /// </summary>
    [Theory]
    [InlineData("1.0|s|m|ms|st|gi|mpi|rid:0123456789ABCDEF0123456789ABCDEF", 8)] // upper case: not an id the game writes
    [InlineData("1.0|s|m|ms|st|gi|mpi|rid:0123456789abcdef", 8)]
    [InlineData("1.0|s|m|ms|st|gi|mpi|rid:0123456789abcdef0123456789abcdef0", 8)]
    [InlineData("1.0|s|m|ms|st|gi|mpi|rid:0123456789abcdef0123456789abcdeg", 8)]
    public void AnIdFieldThatHoldsNoIdReadsAsAnEighthField(string record, int fields)
    {
        var read = Read(record);

        Assert.Null(read.Id);
        Assert.Null(read.Report);
        Assert.Equal(fields, read.FieldCount);
    }

    /// <summary>
    /// Even an empty record counts one field, its empty version, and eight bars make nine. Read
    /// gives the section sign no meaning, so it stays in the version "1.0§"; splitting at it is
    /// left to Records.
    /// </summary>
    [Theory]
    // record; its version and field count (it has no report unless there are seven)
    [InlineData("", "", 1)]
    [InlineData("1.0", "1.0", 1)]
    [InlineData("1.0|Ads|OnPause", "1.0", 3)]
    [InlineData("1.0|s|m|ms|st|gi", "1.0", 6)]
    [InlineData("1.0|a|b|c|d|e|f|g", "1.0", 8)]
    [InlineData("||||||||", "", 9)]
    [InlineData("1.0§|s|m|ms|st|gi|mpi", "1.0§", 7)]
    public void AnOddRecordReadsBackWithItsVersionAndFieldCount(string record, string version, int fields)
    {
        // Each record is read bare and with a valid id behind it: the id must be found however odd
        // the rest is, and must not change the field count.
        foreach (var withId in new[] { record, record + "|rid:" + Id })
        {
            var read = Read(withId);

            Assert.Equal(version, read.Version);
            Assert.Equal(fields, read.FieldCount);
            Assert.Equal(fields == 7, read.Report is not null);
            Assert.Equal(withId == record ? null : Id, read.Id);
        }
    }

    /// <summary>
    /// Each extra bar adds a field: "1.0|x" gives 8 and "A|d|s" gives 9. The id is still found
    /// because it is looked for at the end, so even a damaged record can be replaced or removed by
    /// its id.
    /// </summary>
    [Theory]
    [InlineData("1.0|x", "Ads", "OnPause", 8)]
    [InlineData("1.0", "A|d|s", "OnPause", 9)]
    [InlineData("1.0", "Ads", "On|Pause", 8)]
    public void ABarInTheVersionScriptOrMethodIsNotTakenOutSoTheRecordReadsBackDamaged(string version, string script, string method, int fields)
    {
        var read = Read(Write(version, Id, new ErrorReport(script, method, "m", "", "", "")));

        Assert.Null(read.Report);
        Assert.Equal(fields, read.FieldCount);
        Assert.Equal(Id, read.Id);
    }

    /// <summary>
    /// The empty store needs a case of its own, since a plain split of "" gives one empty record. A
    /// lone section sign does stand between two empty records.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("1.0|s|m|one|||", new[] { "1.0|s|m|one|||" })]
    [InlineData("a§b§c", new[] { "a", "b", "c" })]
    [InlineData("§", new[] { "", "" })]
    [InlineData("a§", new[] { "a", "" })]
    public void TheStoreSplitsIntoItsRecordsAndTheEmptyStoreHoldsNone(string store, string[] records) =>
        Assert.Equal(records, Records(store));

    /// <summary>
    /// The first record gets no sign before it; a leading one would read back as an empty record.
    /// </summary>
    [Theory]
    [InlineData("", "R2", "R2")]
    [InlineData("R1", "R2", "R1§R2")]
    [InlineData("R1§R2", "R3", "R1§R2§R3")]
    public void AnAppendedRecordFollowsAfterASectionSign(string store, string record, string expected) =>
        Assert.Equal(expected, Append(store, record));

    /// <summary>
    /// A store already over the cap is trimmed in one step: seven too many and one new make eight
    /// to drop, so "old 8" becomes the first.
    /// </summary>
    [Theory]
    [InlineData(MAX_STORED_ERRORS - 1, 0)]
    [InlineData(MAX_STORED_ERRORS, 1)]
    [InlineData(MAX_STORED_ERRORS + 7, 8)]
    public void TheStoreKeepsOnlyTheNewestRecords(int stored, int firstKept)
    {
        string store = string.Join("§", Enumerable.Range(0, stored).Select(i => $"old {i}"));

        var kept = Records(Append(store, "new"));

        Assert.Equal(Math.Min(stored + 1, MAX_STORED_ERRORS), kept.Length);
        Assert.Equal($"old {firstKept}", kept[0]);
        Assert.Equal("new", kept[^1]);
    }

    [Fact]
    public void EveryWrittenRecordOfAStoreReadsBack()
    {
        var reports = new[]
        {
            new ErrorReport("a", "b", "one§two", "x|y", null, null),
            new ErrorReport("", "", "[LogType-Error]\r\ndisk full", "at Z()", null, null),
        };
        // Both records carry the same id, which Append does not mind. The section sign in
        // "one§two" has to be replaced on writing, or the store would split into three records
        // instead of two.
        string store = "";
        foreach (var report in reports) store = Append(store, Write("1.0", Id, report));

        var read = Records(store).Select(r => Read(r).Report!).ToArray();

        Assert.Equal([new ErrorReport("a", "b", "one$two", "x/y", "", ""), new ErrorReport("", "", "[LogType-Error]\r\ndisk full", "at Z()", "", "")], read);
    }

    /// <summary>
    /// Damaged, older and even empty records get an id too, so that each can be addressed later. A
    /// record that has one uses up none, which is why the last of the three in the third case gets
    /// N1.
    /// </summary>
    [Theory]
    // the store; the same store after every record without an id got one (handed out: N0, N1 ...)
    [InlineData("", "")]
    [InlineData("1.0|s|m|old|||", "1.0|s|m|old||||rid:N0")]
    [InlineData("1.0|s|m|a|||§1.0|s|m|b||||rid:" + Id + "§1.0|s|m|c|||", "1.0|s|m|a||||rid:N0§1.0|s|m|b||||rid:" + Id + "§1.0|s|m|c||||rid:N1")]
    [InlineData("1.0|a|b|c|d|e|f|g§0.9§", "1.0|a|b|c|d|e|f|g|rid:N0§0.9|rid:N1§|rid:N2")]
    public void RecordsWithoutAnIdGetOneAndTheOthersStayAsTheyAre(string store, string expected)
    {
        int handedOut = 0;

        string given = GiveIds(store, () => Handed(handedOut++));

        // Puts the real ids in place of N0 to N2, which attribute arguments could not compute.
        Assert.Equal(Enumerable.Range(0, 3).Aggregate(expected, (text, n) => text.Replace("N" + n, Handed(n))), given);
        // A second pass must leave the store alone and not even ask for an id, so the function it
        // is given throws.
        Assert.Equal(given, GiveIds(given, () => throw new InvalidOperationException("every record has an id")));
    }

    /// <summary>
    /// Pads to 32 lower-case hex digits, so 10 becomes 31 zeros and an "a": a valid id, and a
    /// different one for each count.
    /// </summary>
    private static string Handed(int n) => n.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void AnOldRecordGivenAnIdReadsBackWithItAndTheSameReport()
    {
        const string old = "1.0|Ads|OnPause|old|at A|gi|mpi";

        var read = Read(GiveIds(old, () => Id));

        // The added id leaves the field count at 7; counted as a text, it would make the old
        // record look damaged.
        Assert.Equal(new StoredError("1.0", Id, Read(old).Report, 7), read);
    }

    /// <summary>
    /// An id that is not in the store changes nothing, and its new record is not added: replacing A
    /// in an empty store leaves it empty. Taking out the first, middle or last record must leave no
    /// stray separator.
    /// </summary>
    [Theory]
    // records by id (A, B, C); the id replaced; its new record, or none to take it out; the store after
    [InlineData("A", "A", "A2", "A2")]
    [InlineData("A", "A", null, "")]
    [InlineData("A§B§C", "B", "B2", "A§B2§C")]
    [InlineData("A§B§C", "B", null, "A§C")]
    [InlineData("A§B§C", "C", null, "A§B")]
    [InlineData("A§B", "C", null, "A§B")]
    [InlineData("", "A", "A2", "")]
    public void AReplacedRecordKeepsItsPlaceAndATakenOutOneLeavesTheOthers(string store, string id, string? record, string expected)
    {
        // The first letter picks the id and the whole name is the message, so "A2" is a new text
        // under the id of "A".
        string Record(string name) => Write("1.0", Ids[name[0]], new ErrorReport("s", "m", name, "", "", ""));
        // The empty store is handled apart, because splitting "" would give one empty name with no
        // first letter to look up.
        string Store(string names) => names.Length == 0 ? "" : string.Join("§", names.Split('§').Select(Record));

        Assert.Equal(Store(expected), Replace(Store(store), Ids[id[0]], record is null ? null : Record(record)));
    }

    private static readonly Dictionary<char, string> Ids = new()
    {
        ['A'] = Id,
        ['B'] = OtherId,
        ['C'] = "00000000000000000000000000000000",
    };
}
