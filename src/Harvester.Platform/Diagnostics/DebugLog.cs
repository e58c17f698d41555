using System.Text;

namespace Harvester.Platform.Diagnostics;

/// <summary>
/// Writes every line to standard error and, when a file is given, appends it to that file.
/// Safe to call from any thread: service callbacks may log from their own threads.
/// </summary>
public sealed class DebugLog : ILog, IDisposable
{
    private readonly object gate = new();
    private readonly TextWriter? file;
    private readonly TextWriter console;
    private readonly bool echo;

    public DebugLog(string? filePath, bool echoToStandardError = true, TextWriter? consoleWriter = null)
    {
        console = consoleWriter ?? Console.Error;
        echo = echoToStandardError;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"[log] cannot open log file {filePath}: {e.Message}");
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        lock (gate)
        {
            if (echo) console.WriteLine($"[{level}] {message}");
            file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}");
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
