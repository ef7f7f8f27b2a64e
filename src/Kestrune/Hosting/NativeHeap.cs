using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// glibc's malloc hands a block of 128 KiB or more straight to the system and back, but each time such a
/// block is freed it raises that threshold to the block's size (up to 32 MiB), and keeps the heap's free top
/// up to twice that. The window icon's 4 MiB pictures, freed once set, made every later working image (the
/// font atlases', a label picture's read-back) stay in the heap after it was freed: about 1 MiB more resident
/// for the whole run. Both thresholds are fixed instead: big blocks at glibc's starting 128 KiB, the free top
/// at 1 MiB (at 128 KiB the software rasteriser's per-frame working blocks went back to the system and were
/// asked for again every frame; at 1 MiB they stay in the heap, which changes size only now and then).
/// </summary>
static partial class NativeHeap
{
    const int MmapThreshold = -3, TrimThreshold = -1; // M_MMAP_THRESHOLD, M_TRIM_THRESHOLD
    const int MmapBytes = 128 * 1024, TrimBytes = 1024 * 1024;

    /// <summary>Call first thing, before any big block is made (a no-op where the C library is not glibc's).</summary>
    public static void KeepThresholds()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, MmapBytes);
            mallopt(TrimThreshold, TrimBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands the heap's free pages back to the system (glibc), after a scene's build freed its working memory.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
