using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Files;

namespace Harvester.Desktop.Diagnostics;

/// <summary>
/// What is left behind when an error escapes the game: <c>crash-TIME.txt</c> in the data directory with the
/// version, the system, the renderer, the error with its stack and the log's last lines, and a note for the
/// next launch to tell the player about it once. Nothing leaves the machine.
/// </summary>
/// <remarks>
/// Written as every file of the data directory is (<see cref="OwnFile.WriteWhole"/>: created new, never through a
/// link, flushed, renamed into place); a report takes a name nothing stands at, so no earlier report is replaced.
/// </remarks>
public sealed partial class CrashReport
{
    /// <summary>Holds the name of the last report until the next launch has told the player about it.</summary>
    public const string NoticeFileName = "crash-report.pending";

    private const int MaxNameTries = 20;

    private readonly string dataDirectory;
    private readonly DebugLog log;
    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();

    public CrashReport(string dataDirectory, DebugLog log, Func<DateTime>? utcNow = null)
    {
        this.dataDirectory = dataDirectory;
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The graphics renderer, once a window has found it.</summary>
    public string Renderer { get; set; } = "none (no window was open)";

    /// <summary>The version the build carries, with the commit for builds from a checkout.</summary>
    public static string Version => Game.BuildVersion.Current.Text;

    public static string SystemDescription =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}); {RuntimeInformation.FrameworkDescription}; " +
        $"{Environment.ProcessorCount} processors";

    /// <summary>A report's file name for a moment: no colons or other characters a file system may refuse.</summary>
    public static string FileNameFor(DateTime utc, int attempt = 0) =>
        $"crash-{utc:yyyy-MM-dd'T'HH-mm-ss}Z{(attempt > 0 ? $"-{attempt + 1}" : "")}.txt";

    [GeneratedRegex(@"^crash-\d{4}-\d{2}-\d{2}T\d{2}-\d{2}-\d{2}Z(-\d{1,2})?\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex ReportName();

    /// <summary>
    /// Writes the report for <paramref name="error"/> and the note for the next launch. Returns the report's
    /// path, or null with <paramref name="problem"/> saying why it could not be written.
    /// </summary>
    public string? Write(Exception error, string thread, out string problem)
    {
        lock (gate)
        {
            DateTime now = utcNow();
            string text = Compose(error, thread, now);
            problem = "";
            for (int attempt = 0; attempt < MaxNameTries; attempt++)
            {
                string name = FileNameFor(now, attempt);
                string path = Path.Combine(dataDirectory, name);
                if (Exists(path)) continue; // a report of the same second (or something planted under its name): the next name
                try
                {
                    if (OwnFile.WriteWhole(path, Encoding.UTF8.GetBytes(text)) is string found) log.Warning(found);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = e.Message;
                    return null;
                }
                LeaveNotice(name);
                return path;
            }
            problem = $"every name for a report of {now:yyyy-MM-dd HH:mm:ss} is taken";
            return null;
        }
    }

    private string Compose(Exception error, string thread, DateTime now)
    {
        var text = new StringBuilder();
        text.Append("Harvester crash report\n");
        text.Append("This file stays on this computer; nothing was sent anywhere.\n\n");
        text.Append($"Time:      {now:yyyy-MM-ddTHH:mm:ss.fffZ}\n");
        text.Append($"Version:   {Version}\n");
        text.Append($"System:    {SystemDescription}\n");
        text.Append($"Renderer:  {Renderer}\n");
        text.Append($"Thread:    {thread}\n\n");
        text.Append("Error:\n");
        text.Append(error.ToString().ReplaceLineEndings("\n")).Append("\n\n");
        string[] lines = log.LastLines();
        text.Append($"Last {lines.Length} log lines:\n");
        foreach (string line in lines) text.Append(line.ReplaceLineEndings("\n")).Append('\n');
        return text.ToString();
    }

    /// <summary>The note is replaced, never appended to: the next launch tells of the latest report.</summary>
    private void LeaveNotice(string reportName)
    {
        string path = Path.Combine(dataDirectory, NoticeFileName);
        try
        {
            if (OwnFile.WriteWhole(path, Encoding.UTF8.GetBytes(reportName + "\n")) is string found) log.Warning(found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The next launch cannot be told of the crash report ({e.Message}).");
        }
    }

    /// <summary>
    /// The report the last run left a note about, as a full path, or null. The note is taken away, so the
    /// player is told once; a note that does not name a report in the data directory is dropped.
    /// </summary>
    public static string? TakeNotice(string dataDirectory, ILog log)
    {
        string path = Path.Combine(dataDirectory, NoticeFileName);
        string name;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && info.LinkTarget is null) return null;
            // The file is only read when it is a plain small file: anything else is not our note.
            name = info.LinkTarget is null && info.Length <= 256 ? File.ReadAllText(path, Encoding.UTF8).Trim() : "";
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{NoticeFileName} cannot be read or removed ({e.Message}).");
            return null;
        }
        string report = Path.Combine(dataDirectory, name);
        if (!ReportName().IsMatch(name) || !File.Exists(report))
        {
            log.Warning($"{NoticeFileName} did not name a crash report of this folder; it was removed.");
            return null;
        }
        log.Info($"The last run closed unexpectedly; its report is {report}.");
        return report;
    }

    /// <summary>The path as a player reads it on screen: the home folder written <c>~</c> where the system does so.</summary>
    public static string ForScreen(string path, string? home = null)
    {
        if (OperatingSystem.IsWindows()) return path;
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length <= 1) return path;
        home = home.TrimEnd('/');
        return path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
