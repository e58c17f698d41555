using System.Runtime.InteropServices;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// Tunes the C library's allocator for a window run. The graphics driver (above all a software renderer) takes
/// and frees some megabytes of native memory every frame; with glibc's moving thresholds that memory goes back to
/// the kernel at the end of each frame and comes back page by page in the next (thousands of page faults a frame,
/// a fifth of the frame loop's thread). Fixed thresholds keep freed memory for the next frame instead.
/// </summary>
internal static unsafe class NativeHeap
{
    // mallopt's parameter numbers (malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap and freed space up to this size stays with the process.</summary>
    public const int KeptBytes = 32 * 1024 * 1024;

    /// <summary>Applies the thresholds where the C library is glibc; returns whether it did.</summary>
    public static bool KeepFreedMemory(ILog log)
    {
        // Only where the C library is certainly glibc: another allocator has no such thresholds.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var function)) return false;
        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)function;
        // mallopt returns 1 on success; the mmap threshold first, since setting either fixes both.
        bool applied = mallopt(MmapThreshold, KeptBytes) == 1 && mallopt(TrimThreshold, KeptBytes) == 1;
        if (applied) log.Info($"Native heap: freed memory up to {KeptBytes / (1024 * 1024)} MB kept for the next frame.");
        else log.Warning("Native heap: the allocator refused fixed thresholds; freed memory goes back to the system each frame.");
        return applied;
    }
}
