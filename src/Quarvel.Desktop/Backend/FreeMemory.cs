using System.Runtime;
using System.Runtime.InteropServices;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// Hands memory that start-up used and freed back to the system: the managed heap's garbage from
/// painting the art, and the C heaps that rasterising the fonts on other threads left behind.
/// </summary>
internal static partial class FreeMemory
{
    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) MallocTrim(0);
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
