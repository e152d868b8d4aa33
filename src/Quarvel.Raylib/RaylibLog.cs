using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarvel.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarvel.Raylib;

/// <summary>
/// Raylib's own messages, warnings and worse, go to the game's log instead of the terminal. Raylib
/// ends the process after a fatal one, so that one also gets a line on stderr, after the program's
/// name as its other errors: the exit is not silent.
/// </summary>
public static unsafe class RaylibLog
{
    private static Log? sLog;
    private static string sProgram = "";

    /// <summary>Call before the first raylib call that may log.</summary>
    public static void RouteTo(Log log, string program)
    {
        sLog = log;
        sProgram = program;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        string message = $"raylib {((TraceLogLevel)level).ToString().ToLowerInvariant()}: {Logging.GetLogMessage((nint)format, (nint)args)}";
        if (level >= (int)TraceLogLevel.Fatal) ConsoleLines.Error.WriteLine($"{sProgram}: {message}");
        sLog?.Warning(message);
    }
}
