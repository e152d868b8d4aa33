namespace Quarvel.Engine.Platform;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>A handler of the log-message notification: text, stack trace, type.</summary>
public delegate void LogHandler(string message, string stackTrace, LogType type);
