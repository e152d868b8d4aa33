using Quarvel.Services;
using static Quarvel.Services.UnsentErrorCodec;

namespace Quarvel.Tests.Services;

/// <summary>The text format of the unsent-error store: records written, read back, odd ones, and the store's cap.</summary>
public sealed class UnsentErrorCodecTests
{
    public static TheoryData<ErrorReport, string> Written => new()
    {
        { new ErrorReport("Ads", "OnPause", "refresh failed", null, null, null), "1.0|Ads|OnPause|refresh failed|||" },
        { new ErrorReport(null, null, null, null, null, null), "1.0||||||" },
        { new ErrorReport("", "", "a|b§c", "at X|Y §", "g|i", "m|p"), "1.0|||a/b$c|at X/Y $|g/i|m/p" },
        { new ErrorReport("s§", "m§", "", "", "", ""), "1.0|s$|m$||||" },
        { new ErrorReport("Spiel", "Zähler", "世界 🎲 ✓", "\r\n\t", "é", "\u0000"), "1.0|Spiel|Zähler|世界 🎲 ✓|\r\n\t|é|\u0000" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void ARecordIsTheVersionAndTheSixTextsWithTheSeparatorsTakenOutOfTheFreeTexts(ErrorReport report, string record) =>
        Assert.Equal(record, Write("1.0", report));

    public static TheoryData<ErrorReport> RoundTrips => new()
    {
        new ErrorReport("Ads", "OnPause", "refresh failed", "at A()\r\nat B()", "game 3", "none"),
        new ErrorReport("", "", "", "", "", ""),
        new ErrorReport("Spiel", "Zähler", "世界 🎲 ✓", "\r\n[resend]", "é", "\u0000\uFFFF"),
        new ErrorReport("s", "m", new string('x', 100_000), "", "", ""),
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ARecordOfTheCurrentFormatReadsBackAsItsReport(ErrorReport report)
    {
        var read = Read(Write("2.5-beta", report));

        Assert.Equal(new StoredError("2.5-beta", report, 7), read);
    }

    [Fact]
    public void AbsentTextsReadBackEmpty() =>
        Assert.Equal(new ErrorReport("", "", "msg", "", "", ""), Read(Write("1.0", new ErrorReport(null, null, "msg", null, null, null))).Report);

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
        var read = Read(record);

        Assert.Equal(version, read.Version);
        Assert.Equal(fields, read.FieldCount);
        Assert.Equal(fields == 7, read.Report is not null);
    }

    [Theory]
    [InlineData("1.0|x", "Ads", "OnPause", 8)]
    [InlineData("1.0", "A|d|s", "OnPause", 9)]
    [InlineData("1.0", "Ads", "On|Pause", 8)]
    public void ABarInTheVersionScriptOrMethodIsNotTakenOutSoTheRecordReadsBackDamaged(string version, string script, string method, int fields)
    {
        var read = Read(Write(version, new ErrorReport(script, method, "m", "", "", "")));

        Assert.Null(read.Report);
        Assert.Equal(fields, read.FieldCount);
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("1.0|s|m|one|||", new[] { "1.0|s|m|one|||" })]
    [InlineData("a§b§c", new[] { "a", "b", "c" })]
    [InlineData("§", new[] { "", "" })]
    [InlineData("a§", new[] { "a", "" })]
    public void TheStoreSplitsIntoItsRecordsAndTheEmptyStoreHoldsNone(string store, string[] records) =>
        Assert.Equal(records, Records(store));

    [Theory]
    [InlineData("", "R2", "R2")]
    [InlineData("R1", "R2", "R1§R2")]
    [InlineData("R1§R2", "R3", "R1§R2§R3")]
    public void AnAppendedRecordFollowsAfterASectionSign(string store, string record, string expected) =>
        Assert.Equal(expected, Append(store, record));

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
        string store = "";
        foreach (var report in reports) store = Append(store, Write("1.0", report));

        var read = Records(store).Select(r => Read(r).Report!).ToArray();

        Assert.Equal([new ErrorReport("a", "b", "one$two", "x/y", "", ""), new ErrorReport("", "", "[LogType-Error]\r\ndisk full", "at Z()", "", "")], read);
    }
}
