using System.Diagnostics;

namespace Harvester.Bench.Window;

/// <summary>
/// A benchmark's child process, watched from outside: its output, and its resident memory read from the
/// kernel every tenth of a second (the high-water mark at the end, and the resident size when a file it
/// writes first reaches a given number of lines).
/// </summary>
internal sealed class WatchedProcess
{
    private const int PollMilliseconds = 100;

    // Settings that would make the runtime differ from what a player runs; the caller's shell may hold them.
    private static readonly string[] RuntimeOverrides = ["DOTNET_TieredCompilation", "DOTNET_TieredPGO", "DOTNET_TC_QuickJitForLoops", "DOTNET_OSR", "DOTNET_ReadyToRun", "DOTNET_gcServer", "DOTNET_GCgen0size"];

    public required int ExitCode { get; init; }
    public required string Output { get; init; }
    public required double PeakMegabytes { get; init; }

    /// <summary>Resident megabytes when the watched file first had at least each of the asked line counts (NaN: never reached).</summary>
    public required double[] ResidentAtLines { get; init; }

    /// <summary>The process ran past its time limit and was stopped.</summary>
    public bool TimedOut { get; init; }

    /// <param name="limit">Wall time after which the process is stopped (and <see cref="TimedOut"/> set); null: none.</param>
    public static WatchedProcess Run(string dll, IEnumerable<string> args, string? linesFile = null, int[]? lineMarks = null, TimeSpan? limit = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (string name in RuntimeOverrides) start.Environment.Remove(name);
        lineMarks ??= [];
        var residentAt = Enumerable.Repeat(double.NaN, lineMarks.Length).ToArray();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {dll}");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        double peak = 0;
        string status = $"/proc/{process.Id}/status";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool timedOut = false;
        while (!process.WaitForExit(PollMilliseconds))
        {
            if (limit is { } l && clock.Elapsed > l)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                timedOut = true;
                break;
            }
            var (hwm, rss) = ReadStatus(status);
            if (hwm > 0) peak = hwm;
            if (linesFile is null || rss <= 0) continue;
            int lines = CountLines(linesFile);
            for (int i = 0; i < lineMarks.Length; i++)
            {
                if (double.IsNaN(residentAt[i]) && lines >= lineMarks[i]) residentAt[i] = rss;
            }
        }
        return new WatchedProcess { ExitCode = process.ExitCode, Output = output.Result + errors.Result, PeakMegabytes = peak, ResidentAtLines = residentAt, TimedOut = timedOut };
    }

    private static (double Hwm, double Rss) ReadStatus(string path)
    {
        double hwm = 0, rss = 0;
        try
        {
            foreach (string line in File.ReadLines(path))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line) / 1024.0;
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line) / 1024.0;
            }
        }
        catch (IOException)
        {
            // Gone between the wait and the read.
        }
        return (hwm, rss);
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], out long kb) ? kb : 0;
    }

    private static int CountLines(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Span<byte> buffer = stackalloc byte[8192];
            int lines = 0, read;
            while ((read = file.Read(buffer)) > 0) lines += buffer[..read].Count((byte)'\n');
            return lines;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
