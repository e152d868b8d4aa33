using System.Text;
using CsvHelper;
using Quarvel.HistoryWriteChild;
using Quarvel.Progress;

namespace Quarvel.Tests.Progress;

public sealed class HistoryExportTests : IDisposable
{
    private readonly HistoryFolder mFolder = new();

    public void Dispose() => mFolder.Dispose();

    private static readonly string[] AwkwardNames = ["Comma, and more", "Say \"when\"", "Two\r\nlines", "Früh – 早い ✓"];

    /// <summary>Game n's awkward name.</summary>
    private static string AwkwardName(int game) => AwkwardNames[game - 1];

    private static List<string[]> ReadRows(byte[] csv)
    {
        using var reader = CsvReader.Create(csv, CsvReaderOptions.Default with { HasHeader = false, Separator = ',' });
        var rows = new List<string[]>();
        while (reader.Read()) rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(reader.GetString)]);
        return rows;
    }

    [Fact]
    public void EveryGameIsOneRowUnderTheHeaderAndTextComesBackWhole()
    {
        var games = Enumerable.Range(1, 4).Select(g => new GameRecord(SampleGames.Start.AddHours(g), g, 100 * g, g == 2 ? null : g, g == 2 ? null : g + 1,
            TimeSpan.FromMilliseconds(61_250 * g), g, 4 - g, g + 1, g == 3 ? GameOutcome.Left : GameOutcome.Finished)).ToList();
        using var output = new MemoryStream();

        HistoryExport.Write(output, games, AwkwardName);

        var rows = ReadRows(output.ToArray());
        Assert.Equal(HistoryExport.Columns, rows[0]);
        Assert.Equal(5, rows.Count);
        Assert.Equal(AwkwardNames, rows.Skip(1).Select(r => r[2]));
        Assert.Equal(["2026-03-01T14:00:00.000Z", "2", "Say \"when\"", "200", "", "", "122.500", "2", "2", "3", "finished"], rows[2]);
        Assert.Equal("left", rows[3][10]);
    }

    [Fact]
    public void FieldsAreQuotedAsRfc4180SaysInUtf8WithAByteOrderMark()
    {
        using var output = new MemoryStream();

        HistoryExport.Write(output, [SampleGames.Finished(SampleGames.Start, 5, game: 2), SampleGames.Finished(SampleGames.Start, 5, game: 3)], AwkwardName);

        byte[] bytes = output.ToArray();
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), bytes[..3]);
        string text = Encoding.UTF8.GetString(bytes[3..]);
        Assert.StartsWith("ended_utc,game,game_name,", text);
        Assert.Contains(",\"Say \"\"when\"\"\",", text);
        Assert.Contains(",\"Two\r\nlines\",", text);
        Assert.EndsWith(",finished\r\n", text);
    }

    [Fact]
    public void AnExportNeverReplacesAFile()
    {
        string target = Path.Combine(mFolder.Path, "mine.csv");
        File.WriteAllText(target, "keep me");

        Assert.ThrowsAny<IOException>(() => HistoryExport.WriteNewFile(target, [SampleGames.Finished(SampleGames.Start, 1)]));

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(["mine.csv"], mFolder.Files());
    }

    [Fact]
    public void ExportsToTheDataFolderInTheSameSecondGetNamesOfTheirOwn()
    {
        var now = new DateTime(2026, 12, 24, 21, 5, 9, DateTimeKind.Utc);

        Directory.CreateDirectory(Path.Combine(mFolder.Path, "history-20261224-210509-2.csv")); // a folder by that name

        string first = HistoryExport.WriteToFolder(mFolder.Path, [SampleGames.Finished(SampleGames.Start, 1)], now);
        string second = HistoryExport.WriteToFolder(mFolder.Path, [], now);

        Assert.Equal(Path.Combine(mFolder.Path, "history-20261224-210509.csv"), first);
        Assert.Equal(Path.Combine(mFolder.Path, "history-20261224-210509-3.csv"), second);
        Assert.Equal(2, ReadRows(File.ReadAllBytes(first)).Count);
        Assert.Single(ReadRows(File.ReadAllBytes(second)));
    }

    [Fact]
    public void TheStoredHistoryIsReadWithoutMakingAFile()
    {
        Assert.Empty(HistoryExport.ReadStored(mFolder.Database));
        Assert.Empty(mFolder.Files());

        using (var database = HistoryDatabase.Open(mFolder.Database)) database.Add(NumberedGames.Game(3), []);

        Assert.Equal([NumberedGames.Game(3)], HistoryExport.ReadStored(mFolder.Database));
    }
}
