using System.Runtime.InteropServices;

namespace Quarvel.Raylib;

/// <summary>
/// Keeps the ALSA library's complaints off the terminal: on a machine without a sound card it
/// writes a page of "cannot find card" lines to stderr while the audio device is opened. Its error
/// handler is replaced by one that drops them; the game logs the outcome itself. Where ALSA is not
/// installed (or not used, off Linux) there is nothing to do.
/// </summary>
internal static unsafe class AlsaErrors
{
    public static void Silence()
    {
        // The handle stays open: the audio back-end loads the same library, with this handler set.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
    }

    // ALSA passes printf-style arguments after these; a handler that does not read them may ignore them.
    [UnmanagedCallersOnly]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
