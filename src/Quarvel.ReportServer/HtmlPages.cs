/*
 * Builds whole HTML documents in memory: each public method starts a StringWriter with Begin,
 * writes its markup in document order and returns the text through End, so no part of a page
 * leaves before it is complete. The listing makes its links by copying its own query with one part
 * changed and letting ListingQuery.Link write the address, which carries the other filters through
 * a click. Encode is called at the point of writing, not inside Begin or Shorten, so a new piece
 * of outside text has to be encoded where it is written.
 */
using System.Globalization;
using System.Text.Encodings.Web;

namespace Quarvel.ReportServer;

/// <summary>
/// The maintainer's pages: the login form, the listing and one report in full. Every stored or
/// requested text goes through the framework's HTML encoder, in text and in attributes alike.
/// </summary>
internal static class HtmlPages
{
    /// <summary>
    /// Counted in UTF-16 units, not in bytes or encoded characters.
    /// </summary>
    private const int ShortText = 160;

    /// <summary>
    /// Has to stay inline: the content policy in Program allows inline styles and blocks a linked
    /// stylesheet. The pre-wrap rule keeps the line breaks of a report, and overflow-wrap lets one
    /// long word break instead of stretching the table.
    /// </summary>
    private const string Style = """
        body { font: 14px sans-serif; margin: 1.5em; }
        table { border-collapse: collapse; margin-bottom: 1em; }
        th, td { border: 1px solid #ccc; padding: 4px 6px; text-align: left; vertical-align: top; }
        td { white-space: pre-wrap; max-width: 40em; overflow-wrap: anywhere; }
        td:first-child { white-space: nowrap; }
        th { background: #eee; }
        form { margin-bottom: 1.5em; }
        form.inline { display: inline; }
        """;

    // The columns of a form's list; a report's own page shows every field.
    private static readonly Dictionary<ReportForm, string[]> sSummary = new()
    {
        [ReportForm.Error] = ["av", "s", "m", "ms", "dm", "os"],
        [ReportForm.Feedback] = ["av", "e", "m", "dm", "os"],
    };

    /// <summary>
    /// A null problem gives the bare form; a text is shown above it, as after a wrong token.
    /// </summary>
    public static string Login(string? problem)
    {
        using var page = Begin("Quarvel reports: log in");
        if (problem is not null)
            page.Write($"<p id=\"problem\">{Encode(problem)}</p>\n");
        page.Write("""
            <form method="post" action="/login">
            <label>Admin token <input type="password" name="token" autocomplete="current-password" autofocus></label>
            <button type="submit">Log in</button>
            </form>

            """);
        return End(page);
    }

    public static string Listing(Listing listing)
    {
        var query = listing.Query;
        using var page = Begin("Quarvel reports");
        page.Write("<form class=\"inline\" method=\"post\" action=\"/logout\"><button type=\"submit\">Log out</button></form>\n");
        Filters(page, query);

        page.Write("<h2>App versions</h2>\n<table id=\"versions\"><tr><th>version</th><th>error reports</th></tr>\n");
        // The store counts versions without regard to the filter, so the other versions stay on
        // offer after one is chosen.
        foreach (var version in listing.Versions)
        {
            // Both cursors are dropped because the version filters both lists: a position reached
            // under the old filter would start the new lists partway down.
            var link = (query with { Filter = query.Filter with { Version = version.Version }, ErrorsBefore = null, FeedbackBefore = null }).Link();
            page.Write($"<tr><td><a href=\"{Encode(link)}\">{Encode(version.Version ?? "(none)")}</a></td><td>{version.Count}</td></tr>\n");
        }
        page.Write("</table>\n");

        page.Write($"<h2>Error messages{(query.Filter.Version is null ? "" : " of version " + Encode(query.Filter.Version))}</h2>\n");
        page.Write("<table id=\"messages\"><tr><th>count</th><th>last received (UTC)</th><th>message</th></tr>\n");
        foreach (var message in listing.Messages)
        {
            page.Write($"<tr><td>{message.Count}</td><td>{Time(message.LastReceivedUtc)}</td><td>");
            // Without a hash there is nothing to filter by, so the row gets no link. With one, the
            // link drops only the error cursor and leaves the feedback list where it is. A row
            // that has a hash is taken to have its message text too.
            if (message.MessageHash is null)
                page.Write("(none)");
            else
                page.Write($"<a href=\"{Encode((query with { Filter = query.Filter with { MessageHash = message.MessageHash }, ErrorsBefore = null }).Link())}\">{Encode(Shorten(message.Message!))}</a>");
            page.Write("</td></tr>\n");
        }
        page.Write("</table>\n");

        // Each list gets a query that moves its own cursor only, so paging through the errors
        // keeps the place in the feedback, and the reverse.
        Reports(page, "Error reports", "errors", ReportForm.Error, listing.Errors, query with { ErrorsBefore = listing.Errors.Next });
        Reports(page, "Feedback", "feedback", ReportForm.Feedback, listing.Feedback, query with { FeedbackBefore = listing.Feedback.Next });
        return End(page);
    }

    public static string Report(ReportForm form, StoredReport report)
    {
        using var page = Begin($"Quarvel {(form == ReportForm.Error ? "error report" : "feedback")} {report.Id}");
        page.Write($"<p><a href=\"/reports\">All reports</a></p>\n<table id=\"report\"><tr><th>received (UTC)</th><td>{Time(report.ReceivedUtc)}</td></tr>\n");
        // Values run parallel to form.Fields, so one index serves both. A null value shows as an
        // empty cell.
        for (var i = 0; i < form.Fields.Count; i++)
            page.Write($"<tr><th title=\"{form.Fields[i].Name}\">{form.Fields[i].Label}</th><td data-field=\"{form.Fields[i].Name}\">{Encode(report.Values[i] ?? "")}</td></tr>\n");
        page.Write("</table>\n");
        return End(page);
    }

    /// <summary>
    /// The form sends a GET, so the choices end up in an address that ListingQuery.TryParse reads.
    /// The cursors are left out on purpose of the fields: a changed filter starts both lists from
    /// their first page.
    /// </summary>
    private static void Filters(StringWriter page, ListingQuery query)
    {
        page.Write("<form id=\"filters\" method=\"get\" action=\"/reports\">\n");
        page.Write($"<label>App version <input name=\"av\" value=\"{Encode(query.Filter.Version ?? "")}\"></label>\n");
        page.Write("<label>Message (exact text) <input name=\"ms\"></label>\n");
        // Keeps the chosen message while other filters change; unticking the box leaves mh out of
        // the request. A text typed into the ms field wins over it, since TryParse uses the hash
        // of ms first.
        if (query.Filter.MessageHash is not null)
            page.Write($"<label><input type=\"checkbox\" name=\"mh\" value=\"{query.Filter.MessageHash}\" checked> the chosen message</label>\n");
        page.Write("<label>Messages by <select name=\"sort\">");
        // The values must be ones that TryParse accepts for sort; another one would be answered
        // with 400.
        foreach (var (value, label, order) in new[] { ("count", "count", MessageOrder.Count), ("time", "latest", MessageOrder.Time) })
            page.Write($"<option value=\"{value}\"{(query.Order == order ? " selected" : "")}>{label}</option>");
        page.Write($"</select></label>\n<label>Per page <input name=\"limit\" type=\"number\" min=\"1\" max=\"{ListingQuery.MaxLimit}\" value=\"{query.Limit}\"></label>\n");
        page.Write("<button type=\"submit\">Show</button> <a href=\"/reports\">Clear</a>\n</form>\n");
    }

    private static void Reports(StringWriter page, string title, string id, ReportForm form, ReportPage reports, ListingQuery next)
    {
        // Pairs each summary column with its index in form.Fields, which is also its index in
        // report.Values. Single throws when a name in sSummary is missing from the form or occurs
        // twice, so renaming a field means changing the table above too.
        var columns = sSummary[form].Select(name => form.Fields.Select((field, index) => (field, index)).Single(f => f.field.Name == name)).ToArray();
        page.Write($"<h2>{title}</h2>\n<table id=\"{id}\"><tr><th>received (UTC)</th>");
        foreach (var (field, _) in columns)
            page.Write($"<th title=\"{field.Name}\">{field.Label}</th>");
        page.Write("<th></th></tr>\n");
        foreach (var report in reports.Reports)
        {
            page.Write($"<tr><td>{Time(report.ReceivedUtc)}</td>");
            foreach (var (field, index) in columns)
                page.Write($"<td data-field=\"{field.Name}\">{Encode(Shorten(report.Values[index] ?? ""))}</td>");
            // The path has to match the routes that Program maps from the same form.Table.
            page.Write($"<td><a class=\"open\" href=\"/reports/{form.Table}/{report.Id}\">open</a></td></tr>\n");
        }
        page.Write("</table>\n");
        // A null Next marks the last page, so no link is written.
        if (reports.Next is not null)
            page.Write($"<p><a class=\"older\" id=\"older-{id}\" href=\"{Encode(next.Link())}\">Older {title.ToLowerInvariant()}</a></p>\n");
    }

    private static StringWriter Begin(string title)
    {
        var page = new StringWriter(CultureInfo.InvariantCulture);
        // The title is written twice without encoding: callers pass fixed words and a report id,
        // and a title with other text must be encoded first.
        page.Write($"<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>{title}</title><style>{Style}</style></head><body>\n<h1>{title}</h1>\n");
        return page;
    }

    private static string End(StringWriter page)
    {
        page.Write("</body></html>\n");
        return page.ToString();
    }

    /// <summary>
    /// A text of 160 characters stays whole; one of 161 becomes its first 160 and an ellipsis.
    /// Callers shorten before they encode, because a cut through encoded text could split an entity
    /// such as &amp;amp;.
    /// </summary>
    private static string Shorten(string text) => text.Length <= ShortText ? text : text[..ShortText] + "…";

    private static string Encode(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>
    /// The invariant culture keeps the colons and the Gregorian year, which a custom format
    /// otherwise takes from the current culture.
    /// </summary>
    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
