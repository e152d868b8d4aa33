using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json.Nodes;

namespace Quarvel.ReportServer;

/// <summary>
/// The listing as an HTML page and as JSON. Every stored text on the page goes through the
/// framework's HTML encoder; the JSON writer escapes markup characters as well.
/// </summary>
internal static class ReportViews
{
    private const string Style = """
        body { font: 14px sans-serif; margin: 1.5em; }
        table { border-collapse: collapse; margin-bottom: 2em; }
        th, td { border: 1px solid #ccc; padding: 4px 6px; text-align: left; vertical-align: top; }
        td { white-space: pre-wrap; max-width: 40em; overflow-wrap: anywhere; }
        td:first-child { white-space: nowrap; }
        th { background: #eee; }
        """;

    public static string Html(ReportListing listing)
    {
        using var page = new StringWriter(CultureInfo.InvariantCulture);
        page.Write($"<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Quarvel reports</title><style>{Style}</style></head><body>\n");

        page.Write($"<h1>Quarvel reports</h1>\n<h2>Error messages ({listing.Messages.Count})</h2>\n");
        page.Write("<table><tr><th>count</th><th>last received (UTC)</th><th>message</th></tr>\n");
        foreach (var message in listing.Messages)
        {
            page.Write($"<tr><td>{message.Count}</td><td>{Time(message.LastReceivedUtc)}</td>");
            Cell(page, message.Message);
            page.Write("</tr>\n");
        }
        page.Write("</table>\n");

        Reports(page, $"Latest error reports ({listing.Errors.Count})", ReportForm.Error, listing.Errors);
        Reports(page, $"Latest feedback ({listing.Feedback.Count})", ReportForm.Feedback, listing.Feedback);
        page.Write("</body></html>\n");
        return page.ToString();
    }

    public static string Json(ReportListing listing)
    {
        var messages = new JsonArray();
        foreach (var message in listing.Messages)
            messages.Add(new JsonObject { ["ms"] = message.Message, ["count"] = message.Count, ["lastReceived"] = message.LastReceivedUtc });
        var root = new JsonObject
        {
            ["messages"] = messages,
            ["errors"] = Reports(ReportForm.Error, listing.Errors),
            ["feedback"] = Reports(ReportForm.Feedback, listing.Feedback),
        };
        return root.ToJsonString();
    }

    private static void Reports(StringWriter page, string title, ReportForm form, IReadOnlyList<StoredReport> reports)
    {
        page.Write($"<h2>{title}</h2>\n<table><tr><th>received (UTC)</th>");
        foreach (var field in form.Fields)
            page.Write($"<th title=\"{field.Name}\">{field.Label}</th>");
        page.Write("</tr>\n");
        foreach (var report in reports)
        {
            page.Write($"<tr><td>{Time(report.ReceivedUtc)}</td>");
            foreach (var value in report.Values)
                Cell(page, value);
            page.Write("</tr>\n");
        }
        page.Write("</table>\n");
    }

    private static JsonArray Reports(ReportForm form, IReadOnlyList<StoredReport> reports)
    {
        var array = new JsonArray();
        foreach (var report in reports)
        {
            var entry = new JsonObject { ["id"] = report.Id, ["received"] = report.ReceivedUtc };
            for (var i = 0; i < form.Fields.Count; i++)
                entry[form.Fields[i].Name] = report.Values[i];
            array.Add(entry);
        }
        return array;
    }

    private static void Cell(StringWriter page, string? text)
    {
        page.Write("<td>");
        if (text is not null)
            HtmlEncoder.Default.Encode(page, text);
        page.Write("</td>");
    }

    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
