using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Services;

/// <summary>
/// Sends error reports to the report server with timed tasks of its owner: explicit ones and every
/// exception or error-level log message. An undelivered report is stored in the unsent-error store
/// (<see cref="UnsentErrorCodec"/>) and resent after the next successful connectivity test.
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

    /// <summary>True while a failed report is being stored: what is logged meanwhile is not reported.</summary>
    private bool mStoringError;

    /// <summary>Stored records taken out for a resend that has not completed yet.</summary>
    private readonly List<string> mResending = new();

    private DeviceInfo Device => owner.Scene.Services.Device;

    /// <summary>Posts the report and returns at once; its absent texts are left out of the form.</summary>
    public void Send(ErrorReport report) => Post(report, resentRecord: null);

    /// <summary>
    /// Empties the unsent-error store and resends each record of this version (the message marked as a
    /// resend); records of other versions are dropped, damaged ones reported as such.
    /// </summary>
    public void CheckForUnsentErrors()
    {
        string stored = Prefs.Load(PREF_ERROR, "");
        if (stored.Length == 0) return;
        Prefs.Save(PREF_ERROR, "");
        string version = Device.Version;
        foreach (var record in UnsentErrorCodec.Records(stored))
        {
            var read = UnsentErrorCodec.Read(record);
            if (read.Version != version) continue;
            if (read.Report is { } report)
                Post(report with { Message = report.Message + RESEND_SUFFIX }, resentRecord: record);
            else
                _ = new Error(nameof(GameManager), nameof(CheckForUnsentErrors), "data-corrupted;\r\ndataLength: " + read.FieldCount, false);
        }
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

    /// <summary>
    /// At quit, when the owner's tasks have stopped: records taken from the store for a resend that
    /// has not completed go back into it, so the flush at quit does not lose them.
    /// </summary>
    public void RestoreUnfinishedResends()
    {
        foreach (var record in mResending) Prefs.Save(PREF_ERROR, UnsentErrorCodec.Append(Prefs.Load(PREF_ERROR, ""), record));
        mResending.Clear();
    }

    private void Post(ErrorReport report, string? resentRecord)
    {
        var device = Device;
        var form = ReportServer.NewForm(device, 11);
        AddPresent(form, "s", report.Script);
        AddPresent(form, "m", report.Method);
        AddPresent(form, "ms", report.Message);
        AddPresent(form, "st", report.StackTrace);
        AddPresent(form, "gi", report.GameInformation);
        AddPresent(form, "mpi", report.MultiplayerInformation);
        ReportServer.AddDevice(form, device);
        if (resentRecord is not null) mResending.Add(resentRecord);
        owner.StartTask(ReportServer.Post(owner.Scene.Services.Web, ReportServer.Url(ERROR_PATH), form, success =>
        {
            if (resentRecord is not null) mResending.Remove(resentRecord);
            if (!success) Store(report);
            else if (!connectivity.IsConnected) connectivity.Test(false);
        }));
    }

    /// <summary>The undelivered report as a record appended to the store, which is flushed at once.</summary>
    private void Store(ErrorReport report)
    {
        string record = UnsentErrorCodec.Write(Device.Version, report);
        // A failure to write the store is logged; reporting it would fail and be stored again, without end.
        mStoringError = true;
        try
        {
            Prefs.Save(PREF_ERROR, UnsentErrorCodec.Append(Prefs.Load(PREF_ERROR, ""), record));
            Prefs.SaveToDisk();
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
