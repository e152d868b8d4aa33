/*
 * Each log event is a partial method whose body the generator writes from its attribute, filling
 * each placeholder from the parameter of the same name, ignoring case, so renaming one means
 * renaming the other.
 */
namespace Quarvel.ReportServer;

/// <summary>The server's log lines, each made once by the logging source generator.</summary>
internal static partial class ServerLog
{
    /// <summary>
    /// Must stay a constant to serve as an attribute argument, and a brace in it would be read as a
    /// placeholder.
    /// </summary>
    public const string TokenHint =
        "No admin token is set, so the listing pages answer 404. Set ReportServer:AdminToken "
        + "(environment variable ReportServer__AdminToken, or --ReportServer:AdminToken=... on the command line).";

    [LoggerMessage(Level = LogLevel.Warning, Message = TokenHint)]
    public static partial void NoAdminToken(ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "Reports are kept in {Database}")]
    public static partial void ReportsKeptIn(ILogger log, string database);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Report {Id} was stored already")]
    public static partial void StoredAlready(ILogger log, string? id);

    /// <summary>
    /// The u format appends Z without converting, so the cutoff must already be UTC, as
    /// RetentionService passes it.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Deleted {Count} reports received before {Cutoff:u}")]
    public static partial void DeletedOldReports(ILogger log, long count, DateTime cutoff);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Answered 503, the database had no connection free: {Reason}")]
    public static partial void StoreBusy(ILogger log, string reason);

    /// <summary>
    /// The exception needs no placeholder: the generator hands it to the logger beside the message.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Deleting old reports failed")]
    public static partial void DeletingFailed(ILogger log, Exception error);
}
