using Microsoft.Net.Http.Headers;

namespace Quarvel.ReportServer;

/// <summary>Reads a posted URL-encoded form, the one kind of body the server takes.</summary>
internal static class FormBody
{
    private const string UrlEncoded = "application/x-www-form-urlencoded";

    /// <summary>The URL-encoded form of the request, or the answer that refuses it.</summary>
    public static async Task<(IFormCollection? Fields, IResult? Refusal)> Read(HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) || !type.MediaType.Equals(UrlEncoded, StringComparison.OrdinalIgnoreCase))
            return (null, Results.Text("expected an application/x-www-form-urlencoded body", statusCode: StatusCodes.Status400BadRequest));
        try
        {
            return (await request.ReadFormAsync(request.HttpContext.RequestAborted), null);
        }
        catch (BadHttpRequestException e)
        {
            // Past the body limit (413) or a broken request.
            return (null, Results.Text(e.Message, statusCode: e.StatusCode));
        }
        catch (InvalidDataException e)
        {
            // Past one of the form reader's own limits (key length, field count).
            return (null, Results.Text(e.Message, statusCode: StatusCodes.Status400BadRequest));
        }
    }
}
