using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.Primitives;

namespace Quarvel.ReportServer;

/// <summary>
/// One field of a form: its name in the body, a label for the listing, and its limits. A report id
/// field holds exactly <see cref="ReportForm.ReportIdLength"/> hexadecimal digits.
/// </summary>
internal sealed record FormField(string Name, string Label, bool Required, int MaxLength, bool IsReportId = false);

/// <summary>
/// A form that the game posts: its fields in the order sent, which of them must be present
/// (possibly empty) and how many characters each may hold. Fields of other names are ignored,
/// so a newer game that sends more still has its report kept.
/// </summary>
internal sealed class ReportForm
{
    public const int ShortLimit = 256;
    public const int LongLimit = 32 * 1024;

    /// <summary>A report id is a random 128-bit value in hexadecimal.</summary>
    public const int ReportIdLength = 32;

    private static readonly FormField sReportId = new("rid", "report id", false, ReportIdLength, IsReportId: true);

    public static readonly ReportForm Error = new("errors", "ms",
        new("a", "product", true, ShortLimit),
        new("av", "version", true, ShortLimit),
        new("s", "script", false, ShortLimit),
        new("m", "method", false, ShortLimit),
        new("ms", "message", false, LongLimit),
        new("st", "stack trace", false, LongLimit),
        new("gi", "game", false, LongLimit),
        new("mpi", "multiplayer", false, LongLimit),
        new("dm", "device", true, ShortLimit),
        new("dt", "device type", true, ShortLimit),
        new("os", "system", true, ShortLimit),
        sReportId);

    public static readonly ReportForm Feedback = new("feedback", null,
        new("a", "product", true, ShortLimit),
        new("av", "version", true, ShortLimit),
        new("e", "e-mail", true, ShortLimit),
        new("m", "feedback", true, LongLimit),
        new("dm", "device", true, ShortLimit),
        new("dt", "device type", true, ShortLimit),
        new("os", "system", true, ShortLimit),
        sReportId);

    public static readonly IReadOnlyList<ReportForm> All = [Error, Feedback];

    private ReportForm(string table, string? messageField, params FormField[] fields)
    {
        Table = table;
        Fields = fields;
        VersionField = Array.FindIndex(fields, f => f.Name == "av");
        ReportIdField = Array.FindIndex(fields, f => f.IsReportId);
        MessageField = messageField is null ? null : Array.FindIndex(fields, f => f.Name == messageField);
    }

    /// <summary>The name of the table that keeps this form's reports.</summary>
    public string Table { get; }

    public IReadOnlyList<FormField> Fields { get; }

    /// <summary>The index in <see cref="Fields"/> of the error message, which the listing counts and filters by; null for a form without one.</summary>
    public int? MessageField { get; }

    /// <summary>The index in <see cref="Fields"/> of the app version.</summary>
    public int VersionField { get; }

    /// <summary>The index in <see cref="Fields"/> of the report id.</summary>
    public int ReportIdField { get; }

    /// <summary>
    /// The values of <see cref="Fields"/> in their order, null for an absent field; or the problem
    /// that makes the form unacceptable: a required field missing, a field given twice or too long,
    /// a report id that is not 32 hexadecimal digits. A report id is kept in lower case.
    /// </summary>
    public bool TryRead(IFormCollection form, [NotNullWhen(true)] out string?[]? values, [NotNullWhen(false)] out string? problem)
    {
        var read = new string?[Fields.Count];
        for (var i = 0; i < read.Length; i++)
        {
            var given = form[Fields[i].Name];
            problem = Check(Fields[i], given);
            if (problem is not null)
            {
                values = null;
                return false;
            }
            // Ids compare without regard to case: the same report sent in either case is one report.
            read[i] = given.Count == 1 ? Fields[i].IsReportId ? given[0]!.ToLowerInvariant() : given[0] : null;
        }
        values = read;
        problem = null;
        return true;
    }

    private static string? Check(FormField field, StringValues given) => given.Count switch
    {
        0 => field.Required ? $"field '{field.Name}' is missing" : null,
        1 when field.IsReportId => given[0]!.Length == field.MaxLength && given[0]!.All(char.IsAsciiHexDigit)
            ? null : $"field '{field.Name}' must be {field.MaxLength} hexadecimal digits",
        1 => given[0]!.Length > field.MaxLength ? $"field '{field.Name}' is longer than {field.MaxLength} characters" : null,
        _ => $"field '{field.Name}' is given {given.Count} times",
    };
}
