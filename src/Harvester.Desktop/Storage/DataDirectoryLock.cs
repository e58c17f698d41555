namespace Harvester.Desktop.Storage;

/// <summary>
/// One game per data directory. The game holds <see cref="FileName"/> open with an exclusive lock for
/// its whole run; the operating system drops the lock when the process ends, however it ends, so a
/// killed game never blocks the next launch. The file itself stays: removing it would let a late
/// starter lock a file that a newcomer no longer sees.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "harvester.lock";

    private readonly FileStream? stream;

    private DataDirectoryLock(FileStream? stream, string? problem)
    {
        this.stream = stream;
        Problem = problem;
    }

    /// <summary>
    /// Why the directory is not locked although no other game holds it (a read-only folder, say); null
    /// when it is locked. A game that cannot write the lock cannot write its saves either, so it runs.
    /// </summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock. Returns null when another process (or another run in this one) holds it; otherwise
    /// the lock, which may carry a <see cref="Problem"/> when the lock file cannot be made.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive whole-file lock: flock on Unix, a sharing mode on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            WriteOwner(stream);
            return new DataDirectoryLock(stream, null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataDirectoryLock(null, $"cannot lock the data directory with {path} ({e.Message}); a second game on it would not be stopped.");
        }
    }

    /// <summary>The process id, for whoever looks at the file; nothing reads it back.</summary>
    private static void WriteOwner(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk leaves the file empty; the lock holds all the same.
        }
    }

    // Windows reports a sharing or lock violation (0x20, 0x21); .NET on Unix reports a held flock with
    // the raw EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS).
    private static bool IsHeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 0x20 or 0x21;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose() => stream?.Dispose();
}
