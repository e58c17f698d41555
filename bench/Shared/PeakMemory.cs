/*
 * Takes the peak from the VmHWM line of /proc/self/status, falling back to the runtime's peak
 * working set where the file or a readable line is missing.
 */
using System.Diagnostics;

namespace Harvester.Bench.Shared;

/// <summary>The process's peak resident memory: the kernel's high-water mark where there is one.</summary>
internal static class PeakMemory
{
    public static double Megabytes()
    {
        const string status = "/proc/self/status";
        if (File.Exists(status))
        {
            foreach (string line in File.ReadLines(status))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The kernel gives kilobytes: 204800 becomes 200 MB.
                if (parts.Length >= 2 && long.TryParse(parts[1], out long kb)) return kb / 1024.0;
            }
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
