using System.Runtime.InteropServices;

namespace Skirmish.Platform.Desktop;

/// <summary>
/// Keeps the C heap's freed memory in the process. Software GL allocates and frees large vertex buffers for every
/// draw; with the C library's default thresholds each of those frees hands the pages back to the kernel and the
/// next draw faults them in again, which cost a third of the main thread on level-sized scenes. Only glibc on Linux
/// is tuned; elsewhere nothing changes.
/// </summary>
internal static unsafe class NativeHeap
{
    // mallopt's parameter numbers in glibc's malloc.h.
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap, not from a mapping of their own that is unmapped on free.</summary>
    public const int MappedFrom = 32 << 20;

    /// <summary>Free memory at the heap's top is given back only past this much.</summary>
    public const int KeptFree = 64 << 20;

    /// <summary>The heap grows by this much more than asked, so a growing frame does not call the kernel per draw.</summary>
    public const int GrowthPad = 8 << 20;

    private static bool s_tuned;

    /// <summary>
    /// Sets the thresholds once; false where the C library has no <c>mallopt</c>, or when SKIRMISH_NATIVE_HEAP is
    /// "default" (to measure what the tuning gives).
    /// </summary>
    public static bool KeepFreedMemory()
    {
        if (s_tuned)
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("SKIRMISH_NATIVE_HEAP") == "default" || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var export))
        {
            return false;
        }

        var mallopt = (delegate* unmanaged<int, int, int>)export;
        // mallopt answers 1 when it took the value.
        s_tuned = mallopt(MmapThreshold, MappedFrom) == 1
            & mallopt(TrimThreshold, KeptFree) == 1
            & mallopt(TopPad, GrowthPad) == 1;
        return s_tuned;
    }
}
