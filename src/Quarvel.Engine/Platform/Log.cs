using System.Diagnostics;

namespace Quarvel.Engine.Platform;

/// <summary>
/// The engine's log: every message goes to the optional sink (the log file) and to the
/// subscribers of <see cref="MessageLogged"/>, the log-message notification of the game.
/// A subscriber that throws is not allowed to break logging.
/// </summary>
public sealed class Log
{
    private readonly Action<string>? mSink;
    private bool mDispatching;

    public Log(Action<string>? sink = null) => mSink = sink;

    public event LogHandler? MessageLogged;

    public void Info(string message) => Write(message, "", LogType.Log);
    public void Warning(string message) => Write(message, "", LogType.Warning);
    public void Error(string message) => Write(message, new StackTrace(1, true).ToString(), LogType.Error);

    public void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception);

    public void Write(string message, string stackTrace, LogType type)
    {
        mSink?.Invoke(stackTrace.Length == 0 ? $"[{type}] {message}" : $"[{type}] {message}\n{stackTrace}");
        if (mDispatching) return; // a handler that logs must not recurse into itself
        mDispatching = true;
        try
        {
            MessageLogged?.Invoke(message, stackTrace, type);
        }
        catch (Exception e)
        {
            mSink?.Invoke($"[Exception] log handler failed: {e}");
        }
        finally
        {
            mDispatching = false;
        }
    }
}
