using System.Security.Cryptography;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Services;

/// <summary>
/// Sends error reports to the report server with timed tasks of its owner: explicit ones and every
/// exception or error-level log message. Each report gets a random id when it is made, which the
/// server uses to keep it once however often it arrives. An undelivered report is stored in the
/// unsent-error store (<see cref="UnsentErrorCodec"/>) and resent, with its id, after the next
/// successful connectivity test. A stored record stays in the store until the server has
/// acknowledged its resend, and leaves the disk only with the flush that follows, so a flush or a
/// kill at any moment loses no report and a resend after a crash is kept once.
/// </summary>
internal sealed class ErrorReporter(Component owner, ConnectivityCheck connectivity)
{
    private const string ERROR_PATH = "/app/error";

    /// <summary>Preference key of the unsent-error store.</summary>
    private const string PREF_ERROR = "error";

    private const string ERROR_LOG_PREFIX = "[LogType-Error]\r\n";
    private const string RESEND_SUFFIX = "\r\n[resend]";

    /// <summary>Text of the last log message that was reported; the same text again right after it is not.</summary>
    private string mLastException = "";

    /// <summary>True while the store is being written: what is logged meanwhile is not reported.</summary>
    private bool mStoringError;

    /// <summary>Ids of the stored records whose resend has not completed yet.</summary>
    private readonly HashSet<string> mResending = new();

    private DeviceInfo Device => owner.Scene.Services.Device;

    /// <summary>Posts the report under a new id and returns at once; its absent texts are left out of the form.</summary>
    public void Send(ErrorReport report) => Post(report, NewId(), resend: false);

    /// <summary>
    /// Resends each stored record of this version (the message marked as a resend) that is not being
    /// resent already; records of other versions are dropped, damaged ones reported as such under
    /// their own id. Records from before ids get theirs first, written to disk before any is sent.
    /// </summary>
    public void CheckForUnsentErrors()
    {
        string stored = Prefs.Load(PREF_ERROR, "");
        if (stored.Length == 0) return;
        string withIds = UnsentErrorCodec.GiveIds(stored, NewId);
        if (withIds != stored) WriteStore(withIds, flush: true);
        string version = Device.Version;
        string kept = withIds;
        foreach (var record in UnsentErrorCodec.Records(withIds))
        {
            var read = UnsentErrorCodec.Read(record);
            string id = read.Id!;
            if (read.Version != version) kept = UnsentErrorCodec.Replace(kept, id, null);
            else if (mResending.Add(id))
                Post(read.Report is { } report ? report with { Message = report.Message + RESEND_SUFFIX } : DamagedRecordReport(read.FieldCount), id, resend: true);
        }
        if (kept != withIds) Prefs.Save(PREF_ERROR, kept);
    }
    /// <summary>
    /// Reports exceptions and error-level messages ("Internal error" ones excepted) once in a row per text.
    /// Warnings, notes and asserts are not reported, so the warnings of failed posts start nothing.
    /// </summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (mStoringError) return;
        string message;
        if (type == LogType.Exception) message = logString;
        else if (type == LogType.Error && !logString.Contains("Internal error", StringComparison.Ordinal)) message = ERROR_LOG_PREFIX + logString;
        else return;
        if (logString.Length > 0 && logString == mLastException) return;
        mLastException = logString;
        Send(new ErrorReport("", "", message, stackTrace, null, null));
    }

    /// <summary>The report sent in place of a stored record that does not split into its fields.</summary>
    private static ErrorReport DamagedRecordReport(int fieldCount) =>
        new(nameof(GameManager), nameof(CheckForUnsentErrors), "data-corrupted;\r\ndataLength: " + fieldCount, null, null, null);

    /// <summary>A random 128-bit report id in lower-case hexadecimal.</summary>
    private static string NewId() => RandomNumberGenerator.GetHexString(UnsentErrorCodec.REPORT_ID_LENGTH, lowercase: true);

    private void Post(ErrorReport report, string id, bool resend)
    {
        var device = Device;
        var form = ReportServer.NewForm(device, 12);
        AddPresent(form, "s", report.Script);
        AddPresent(form, "m", report.Method);
        AddPresent(form, "ms", report.Message);
        AddPresent(form, "st", report.StackTrace);
        AddPresent(form, "gi", report.GameInformation);
        AddPresent(form, "mpi", report.MultiplayerInformation);
        ReportServer.AddDevice(form, device);
        form.Add(new("rid", id));
        owner.StartTask(ReportServer.Post(owner.Scene.Services.Web, ReportServer.Url(ERROR_PATH), form, success =>
        {
            if (resend) Resent(id, report, success);
            else if (!success) WriteStore(UnsentErrorCodec.Append(Prefs.Load(PREF_ERROR, ""), UnsentErrorCodec.Write(Device.Version, id, report)), flush: true);
            if (success && !connectivity.IsConnected) connectivity.Test(false);
        }));
    }

    /// <summary>
    /// A delivered record leaves the store; one that failed again stays in its place, now holding the
    /// report as resent. A failure is flushed at once, the deliveries of a pass together when its last
    /// resend has completed.
    /// </summary>
    private void Resent(string id, ErrorReport report, bool success)
    {
        mResending.Remove(id);
        string? record = success ? null : UnsentErrorCodec.Write(Device.Version, id, report);
        WriteStore(UnsentErrorCodec.Replace(Prefs.Load(PREF_ERROR, ""), id, record), flush: !success || mResending.Count == 0);
    }

    private void WriteStore(string store, bool flush)
    {
        // A failure to write the store is logged; reporting it would fail and be stored again, without end.
        mStoringError = true;
        try
        {
            Prefs.Save(PREF_ERROR, store);
            if (flush) Prefs.SaveToDisk();
        }
        finally
        {
            mStoringError = false;
        }
    }

    private static void AddPresent(List<KeyValuePair<string, string>> form, string name, string? value)
    {
        if (value is not null) form.Add(new(name, value));
    }
}
