using System.Runtime.InteropServices;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// glibc's allocator hands memory back to the system as soon as it is freed: the top of its heap
/// past the trim threshold, and every block past its (moving) mmap threshold. A software GL driver
/// frees and takes back megabytes every frame, so the same pages are faulted in again frame after
/// frame. Fixed thresholds, set once at start, keep them; what is kept is reused for the same
/// buffers the next frame, so memory stays flat.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Free memory at the top of the heap kept for reuse before any goes back.</summary>
    public const int TrimThreshold = 64 << 20;

    /// <summary>Blocks from this size on get their own mapping; the most glibc allows on 64-bit.</summary>
    public const int MmapThreshold = 32 << 20;

    private const int TrimThresholdParameter = -1;
    private const int MmapThresholdParameter = -3;

    /// <summary>The same setting for another process, through its environment (GLIBC_TUNABLES).</summary>
    public static string Tunables => $"glibc.malloc.trim_threshold={TrimThreshold}:glibc.malloc.mmap_threshold={MmapThreshold}";

    /// <summary>Sets both thresholds where the C library is glibc; elsewhere leaves the allocator as it is. Gives whether it did.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(TrimThresholdParameter, TrimThreshold) == 1 && mallopt(MmapThresholdParameter, MmapThreshold) == 1;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);
}
