using System.Globalization;

namespace Quarvel.ReportLoad;

/// <summary>One error report of the load: its form, and its id when it carries one.</summary>
internal sealed record LoadReport(IReadOnlyList<KeyValuePair<string, string>> Form, string? Id);

/// <summary>
/// The reports the load sends, the same for every run: mostly short reports, some with a long
/// stack trace and a few near the size limit; a share are resends of an earlier report with its
/// id, and a share come from older games that send no id.
/// </summary>
internal static class LoadMix
{
    public const double ResendShare = 0.15;
    public const double WithoutIdShare = 0.05;

    public static LoadReport[] Build(int count, int seed)
    {
        var random = new Random(seed);
        var reports = new LoadReport[count];
        for (var i = 0; i < count; i++)
        {
            var roll = random.NextDouble();
            if (i > 0 && roll < ResendShare)
            {
                reports[i] = reports[random.Next(i)];
                continue;
            }
            var id = roll < ResendShare + WithoutIdShare ? null : Guid.NewGuid().ToString("N");
            reports[i] = new LoadReport(Form(random, i, id), id);
        }
        return reports;
    }

    private static List<KeyValuePair<string, string>> Form(Random random, int n, string? id)
    {
        var size = random.NextDouble();
        var stackLines = size < 0.70 ? 6 : size < 0.95 ? 60 : 400;
        var stack = string.Join("\n", Enumerable.Range(0, stackLines).Select(line => $"  at Quarvel.Games.Game{line % 4 + 1}.Step{line}() in Game.cs:line {line * 7}"));
        List<KeyValuePair<string, string>> form =
        [
            new("a", "Quarvel"),
            new("av", "1." + random.Next(4).ToString(CultureInfo.InvariantCulture)),
            new("s", ""),
            new("m", ""),
            new("ms", $"NullReferenceException: crash {random.Next(20)} (report {n})"),
            new("st", stack),
            new("dm", "Desktop PC"),
            new("dt", "Desktop"),
            new("os", "Linux 6.1"),
        ];
        if (id is not null)
            form.Add(new("rid", id));
        return form;
    }
}
