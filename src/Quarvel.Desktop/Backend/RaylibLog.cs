using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarvel.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// Raylib's own messages, warnings and worse, go to the game's log instead of the terminal. Raylib
/// ends the process after a fatal one, so that one also gets a line on stderr: the exit is not silent.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? sLog;

    /// <summary>Call before the first raylib call that may log.</summary>
    public static void RouteTo(Log log)
    {
        sLog = log;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        string message = $"raylib {((TraceLogLevel)level).ToString().ToLowerInvariant()}: {Logging.GetLogMessage((nint)format, (nint)args)}";
        if (level >= (int)TraceLogLevel.Fatal) Console.Error.WriteLine($"quarvel: {message}");
        sLog?.Warning(message);
    }
}
