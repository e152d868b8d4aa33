using System.Runtime;
using System.Runtime.InteropServices;

namespace Quarvel.Raylib;

/// <summary>
/// Hands memory that start-up used and freed back to the system: large C blocks as soon as they
/// are freed, and once the first frame is on screen the managed heap's garbage from painting the
/// art and what the C heaps still hold free.
/// </summary>
public static partial class FreeMemory
{
    private const int MmapThresholdOption = -3; // mallopt's M_MMAP_THRESHOLD
    private const int LargeBlock = 128 * 1024;

    /// <summary>
    /// Blocks from 128 KiB up get pages of their own, which go back to the system when freed. The C
    /// library would otherwise raise that size to the largest block freed so far, so that the font
    /// images and texture uploads of start-up would stay in its heap once freed. Call it first.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        // A C library that refuses the option keeps its own threshold: memory, not behaviour, is at stake.
        if (OperatingSystem.IsLinux()) _ = Mallopt(MmapThresholdOption, LargeBlock);
    }

    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) _ = MallocTrim(0);
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Mallopt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int MallocTrim(nuint pad);
}
