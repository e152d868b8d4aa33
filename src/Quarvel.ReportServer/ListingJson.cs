/*
 * Builds the listing as a tree of JSON nodes and writes it out in one go, with texts in full
 * length and a missing value as JSON null, where the HTML page shortens and fills in.
 */
using System.Text.Json.Nodes;

namespace Quarvel.ReportServer;

/// <summary>The listing as JSON: the counts, a page of each form's reports with every field, and the cursor of each next page (null on the last).</summary>
internal static class ListingJson
{
    public static string Write(Listing listing)
    {
        var versions = new JsonArray();
        // A report group without a version gets a null av, not a placeholder text.
        foreach (var version in listing.Versions)
            versions.Add(new JsonObject { ["av"] = version.Version, ["count"] = version.Count });
        var messages = new JsonArray();
        foreach (var message in listing.Messages)
            messages.Add(new JsonObject { ["ms"] = message.Message, ["mh"] = message.MessageHash, ["count"] = message.Count, ["lastReceived"] = message.LastReceivedUtc });
        var root = new JsonObject
        {
            ["versions"] = versions,
            ["messages"] = messages,
            ["errors"] = Reports(ReportForm.Error, listing.Errors),
            ["nextErrorsBefore"] = listing.Errors.Next,
            ["feedback"] = Reports(ReportForm.Feedback, listing.Feedback),
            ["nextFeedbackBefore"] = listing.Feedback.Next,
        };
        return root.ToJsonString();
    }

    private static JsonArray Reports(ReportForm form, ReportPage page)
    {
        var array = new JsonArray();
        foreach (var report in page.Reports)
        {
            var entry = new JsonObject { ["id"] = report.Id, ["received"] = report.ReceivedUtc };
            // Names and values are matched by index. Setting through the indexer replaces an
            // existing key, so a form field named id or received would overwrite the entry's own.
            for (var i = 0; i < form.Fields.Count; i++)
                entry[form.Fields[i].Name] = report.Values[i];
            array.Add(entry);
        }
        return array;
    }
}
