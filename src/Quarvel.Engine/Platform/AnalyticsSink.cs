using System.Text.Json;
using System.Threading.Channels;

namespace Quarvel.Engine.Platform;

/// <summary>A usage event: a category and an action, with an optional label and value.</summary>
public readonly record struct AnalyticsEvent(string Category, string Action, string? Label = null, long? Value = null);

/// <summary>Where the game's usage reports go: screen views and events, passed on as they come.</summary>
public interface IAnalyticsSink
{
    void LogScreen(string screen);
    void LogEvent(AnalyticsEvent e);
}

/// <summary>Keeps what was logged in memory: for tests and headless runs.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<string> Screens { get; } = new();
    public List<AnalyticsEvent> Events { get; } = new();

    public void LogScreen(string screen) => Screens.Add(screen);
    public void LogEvent(AnalyticsEvent e) => Events.Add(e);
}

/// <summary>
/// Appends every screen view and event as one JSON object per line to a file:
/// {"time", "category", "action", "label", "value"} for an event (label and value null when not given),
/// {"time", "screen"} for a screen view; the time is UTC in ISO 8601. The lines are written by a
/// background writer, so logging never waits for the disk; disposing writes what is queued and closes
/// the file. A torn last line, left by a run whose write was cut short, is cut off before appending.
/// A file that cannot be written loses the analytics, never the game: the failure is logged on the
/// main thread, when the file is opened or closed.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsSink, IDisposable
{
    private readonly Channel<Entry> mQueue = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly TimeProvider mClock;
    private readonly Log mLog;
    private readonly FileStream? mFile;
    private readonly Task mWriter;
    private string? mFailure;

    public AnalyticsFile(string path, Log log, TimeProvider? clock = null)
    {
        mClock = clock ?? TimeProvider.System;
        mLog = log;
        mFile = Open(path, log);
        mWriter = mFile is null ? Task.CompletedTask : Task.Run(() => WriteAll(mFile));
    }

    private static FileStream? Open(string path, Log log)
    {
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            CutTornLine(file);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            log.Error($"analytics are not recorded: cannot open {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Cuts off a last line that has no line feed, what a write cut short by a full disk or a kill leaves,
    /// so that every line stays one JSON object; leaves the file positioned at its end.
    /// </summary>
    private static void CutTornLine(FileStream file)
    {
        var block = new byte[4096];
        long kept = file.Length;
        while (kept > 0)
        {
            int count = (int)Math.Min(block.Length, kept);
            long start = kept - count;
            file.Position = start;
            file.ReadExactly(block, 0, count);
            int feed = block.AsSpan(0, count).LastIndexOf((byte)'\n');
            if (feed >= 0)
            {
                kept = start + feed + 1;
                break;
            }
            kept = start;
        }
        if (kept < file.Length) file.SetLength(kept);
        file.Position = kept;
    }

    private readonly record struct Entry(DateTimeOffset Time, string? Screen, AnalyticsEvent Event);

    public void LogScreen(string screen) => mQueue.Writer.TryWrite(new Entry(mClock.GetUtcNow(), screen, default));

    public void LogEvent(AnalyticsEvent e) => mQueue.Writer.TryWrite(new Entry(mClock.GetUtcNow(), null, e));

    private async Task WriteAll(FileStream file)
    {
        var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer);
        var reader = mQueue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var entry))
                {
                    json.Reset(buffer);
                    Write(json, entry);
                    await json.FlushAsync().ConfigureAwait(false);
                    buffer.WriteByte((byte)'\n');
                }
                await file.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length)).ConfigureAwait(false);
                await file.FlushAsync().ConfigureAwait(false);
                buffer.SetLength(0);
            }
        }
        catch (IOException e)
        {
            // Nothing more is queued: the events from here on are dropped, not kept in memory.
            mFailure = e.Message;
            mQueue.Writer.TryComplete();
        }
    }

    private static void Write(Utf8JsonWriter json, Entry entry)
    {
        json.WriteStartObject();
        json.WriteString("time", entry.Time.UtcDateTime);
        if (entry.Screen is { } screen)
        {
            json.WriteString("screen", screen);
        }
        else
        {
            var e = entry.Event;
            json.WriteString("category", e.Category);
            json.WriteString("action", e.Action);
            if (e.Label is null) json.WriteNull("label");
            else json.WriteString("label", e.Label);
            if (e.Value is { } value) json.WriteNumber("value", value);
            else json.WriteNull("value");
        }
        json.WriteEndObject();
    }

    /// <summary>Writes the queued lines and closes the file; a write failure met on the way is logged here, on the caller's thread.</summary>
    public void Dispose()
    {
        mQueue.Writer.TryComplete();
        mWriter.Wait();
        try
        {
            // Closing the file writes what it buffers, so a full disk may fail here too.
            mFile?.Dispose();
        }
        catch (IOException e)
        {
            mFailure ??= e.Message;
        }
        if (mFailure is { } failure) mLog.Error($"analytics could not be written: {failure}");
    }
}
