using System.Text;

namespace Harvester.Platform.Diagnostics;

/// <summary>
/// Writes every line to standard error and, when a file is given, appends it to that file. Safe to call
/// from any thread: service callbacks may log from their own threads. Logging never fails the caller: a
/// file that cannot be written (a full disk) keeps its lines in memory until it can, and says so once on
/// standard error; a standard error that is gone is skipped. Each message is one line: what would break it or
/// reach the terminal raw is escaped (<see cref="LogText"/>).
/// </summary>
public sealed class DebugLog : ILog, IDisposable
{
    /// <summary>How many of the last lines <see cref="LastLines"/> gives back.</summary>
    public const int RecentLineCount = 200;

    private readonly object gate = new();
    private readonly AppendFile? file;
    private readonly TextWriter console;
    private readonly bool echo;
    private readonly List<(string Text, bool Problem)> notes = new();
    private readonly RecentLines recent = new(RecentLineCount);
    private byte[] encoded = new byte[512];
    private char[] line = new char[256];
    private bool closed;

    /// <param name="previousFilePath">Where the file is moved once it reaches <paramref name="capBytes"/>; the one before is replaced.</param>
    public DebugLog(string? filePath, bool echoToStandardError = true, TextWriter? consoleWriter = null,
        string? previousFilePath = null, long capBytes = long.MaxValue)
    {
        console = consoleWriter ?? Console.Error;
        echo = echoToStandardError;
        if (filePath is null) return;
        string full = Path.GetFullPath(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file's own open reports it below.
        }
        file = new AppendFile(full, previousFilePath ?? full + ".previous", capBytes, (text, problem) => notes.Add((text, problem)));
        lock (gate)
        {
            file.TryOpen();
            TellNotes();
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    public void Info(ReadOnlySpan<char> message) => Write("info", message);
    public void Warning(ReadOnlySpan<char> message) => Write("warn", message);
    public void Error(ReadOnlySpan<char> message) => Write("error", message);

    // Once, here, for every line: the callers log outside text (a campaign, a server's answer) as it came.
    private void Write(string level, string message) => WritePlain(level, LogText.ForLine(message));

    private void Write(string level, ReadOnlySpan<char> message)
    {
        if (LogText.IsPlain(message)) WritePlain(level, message);
        else Write(level, message.ToString());
    }

    /// <summary>"time [level] message" is put together in one reused buffer: a line makes no string on its way to the file.</summary>
    private void WritePlain(string level, ReadOnlySpan<char> message)
    {
        lock (gate)
        {
            int room = message.Length + level.Length + 64;
            if (line.Length < room) line = new char[Math.Max(room, line.Length * 2)];
            var text = line.AsSpan();
            if (!DateTime.UtcNow.TryFormat(text, out int n, TimeFormat)) n = 0;
            int echoFrom = n + 1;
            text[n++] = ' ';
            text[n++] = '[';
            level.CopyTo(text[n..]);
            n += level.Length;
            text[n++] = ']';
            text[n++] = ' ';
            message.CopyTo(text[n..]);
            n += message.Length;
            Echo(text[echoFrom..n]);
            recent.Add(text[..n]);
            if (file is null || closed) return;
            Append(text[..n]);
            TellNotes();
        }
    }

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>The last <see cref="RecentLineCount"/> lines written, oldest first, with their times: what a crash report quotes.</summary>
    public string[] LastLines()
    {
        lock (gate) return recent.ToArray();
    }

    /// <summary>Appends the line and its end to the file.</summary>
    private void Append(ReadOnlySpan<char> line)
    {
        int size = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (encoded.Length < size) encoded = new byte[Math.Max(size, encoded.Length * 2)];
        int count = Encoding.UTF8.GetBytes(line, encoded);
        encoded[count++] = (byte)'\n';
        file!.Append(encoded.AsSpan(0, count));
    }

    // What the file says about itself goes to standard error, and into the file once it is written again.
    private void TellNotes()
    {
        if (notes.Count == 0) return;
        var told = notes.ToArray();
        notes.Clear();
        foreach (var (note, problem) in told)
        {
            string text = LogText.ForLine(note);
            string level = problem ? "error" : "info";
            ToConsole($"[{level}] {text}");
            string noted = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {text}";
            recent.Add(noted);
            if (!closed && !file!.IsFailing) Append(noted);
        }
        notes.Clear();
    }

    private void Echo(ReadOnlySpan<char> text)
    {
        if (!echo) return;
        try
        {
            console.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error closed (a pipe whose reader went away): the file still has the line.
        }
    }

    private void ToConsole(string text)
    {
        try
        {
            console.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error closed (a pipe whose reader went away): the file still has the line.
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            file?.Dispose();
            TellNotes();
        }
    }
}
