using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Quarvel.ReportServer;

/// <summary>
/// What a listing request asks for: the filter (app version; error message, by its text or hash),
/// the order of the message counts, the page size, and the cursor of each list (the id below which
/// its page starts). The same parameters serve the page and <c>/reports.json</c>.
/// </summary>
internal sealed record ListingQuery(ReportFilter Filter, MessageOrder Order, int Limit, long? ErrorsBefore, long? FeedbackBefore)
{
    public const int DefaultLimit = 50;
    public const int MaxLimit = 200;

    public static readonly ListingQuery Default = new(new ReportFilter(), MessageOrder.Count, DefaultLimit, null, null);

    /// <summary>
    /// Reads the query string; an empty parameter counts as absent, as a blank field of the filter form
    /// sends it. A control character is refused in every parameter but tabs and line breaks in a message.
    /// </summary>
    public static bool TryParse(IQueryCollection query, [NotNullWhen(true)] out ListingQuery? listing, [NotNullWhen(false)] out string? problem)
    {
        listing = null;
        foreach (var name in sParameters)
        {
            if (query[name].Any(value => value!.Any(c => IsRefused(name, c))))
                return Fail(out problem, name == "ms" ? "ms must not hold control characters but tabs and line breaks" : $"{name} must not hold control characters");
        }
        var version = Text(query, "av");
        var hash = Text(query, "mh");
        if (hash is not null && (hash.Length != ReportStore.MessageHashLength || !hash.All(char.IsAsciiHexDigit)))
            return Fail(out problem, $"mh must be {ReportStore.MessageHashLength} hexadecimal digits");
        hash = ReportStore.MessageHash(Text(query, "ms")) ?? hash?.ToLowerInvariant();

        var order = MessageOrder.Count;
        switch (Text(query, "sort"))
        {
            case null or "count":
                break;
            case "time":
                order = MessageOrder.Time;
                break;
            default:
                return Fail(out problem, "sort must be count or time");
        }

        var limit = DefaultLimit;
        if (Text(query, "limit") is { } limitText && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxLimit))
            return Fail(out problem, $"limit must be a whole number from 1 to {MaxLimit}");
        if (!TryCursor(query, "errorsBefore", out var errorsBefore) || !TryCursor(query, "feedbackBefore", out var feedbackBefore))
            return Fail(out problem, "errorsBefore and feedbackBefore must be report ids");

        listing = new ListingQuery(new ReportFilter(version, hash), order, limit, errorsBefore, feedbackBefore);
        problem = null;
        return true;
    }

    /// <summary>The listing page's address for this query, with only the parameters that differ from the defaults.</summary>
    public string Link()
    {
        var parameters = new List<(string Name, string Value)>();
        if (Filter.Version is not null)
            parameters.Add(("av", Filter.Version));
        if (Filter.MessageHash is not null)
            parameters.Add(("mh", Filter.MessageHash));
        if (Order != MessageOrder.Count)
            parameters.Add(("sort", "time"));
        if (Limit != DefaultLimit)
            parameters.Add(("limit", Limit.ToString(CultureInfo.InvariantCulture)));
        if (ErrorsBefore is { } errors)
            parameters.Add(("errorsBefore", errors.ToString(CultureInfo.InvariantCulture)));
        if (FeedbackBefore is { } feedback)
            parameters.Add(("feedbackBefore", feedback.ToString(CultureInfo.InvariantCulture)));
        var link = new StringBuilder("/reports");
        for (var i = 0; i < parameters.Count; i++)
            link.Append(i == 0 ? '?' : '&').Append(parameters[i].Name).Append('=').Append(Uri.EscapeDataString(parameters[i].Value));
        return link.ToString();
    }

    private static readonly string[] sParameters = ["av", "ms", "mh", "sort", "limit", "errorsBefore", "feedbackBefore"];

    // A control character finds nothing that a game sends (and PostgreSQL takes no NUL in text), so
    // both stores refuse it alike; a message may run over several lines.
    private static bool IsRefused(string name, char c) => char.IsControl(c) && !(name == "ms" && c is '\t' or '\n' or '\r');

    private static string? Text(IQueryCollection query, string name) => query[name].ToString() is { Length: > 0 } text ? text : null;

    private static bool TryCursor(IQueryCollection query, string name, out long? cursor)
    {
        cursor = null;
        if (Text(query, name) is not { } text)
            return true;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1)
            return false;
        cursor = id;
        return true;
    }

    private static bool Fail(out string problem, string message)
    {
        problem = message;
        return false;
    }
}

/// <summary>What one listing request shows: the counts per version and per message, and a page of each form's reports.</summary>
internal sealed record Listing(ListingQuery Query, IReadOnlyList<VersionCount> Versions, IReadOnlyList<MessageCount> Messages, ReportPage Errors, ReportPage Feedback)
{
    public const int VersionLimit = 50;

    public static async Task<Listing> Read(ReportStore store, ListingQuery query, CancellationToken cancel) => new(query,
        await store.VersionCounts(VersionLimit, cancel),
        await store.MessageCounts(query.Filter.Version, query.Order, query.Limit, cancel),
        await store.Page(ReportForm.Error, query.Filter, query.ErrorsBefore, query.Limit, cancel),
        await store.Page(ReportForm.Feedback, query.Filter, query.FeedbackBefore, query.Limit, cancel));
}
