using Harvester.Platform.Files;
using Microsoft.Win32.SafeHandles;

namespace Harvester.Desktop.Storage;

/// <summary>
/// One game per data directory. On Unix the game holds an exclusive lock on the data directory itself, so
/// deleting or replacing a file cannot undo it, and on <see cref="FileName"/> as well (opened never through a
/// link), which is where older builds look. On Windows it holds <see cref="FileName"/> open without sharing.
/// The operating system drops the locks when the process ends, however it ends, so a killed game never blocks
/// the next launch. The file itself stays: removing it would let a late starter lock a file that a newcomer no
/// longer sees.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "harvester.lock";

    private readonly SafeFileHandle? folder;
    private readonly FileStream? stream;

    private DataDirectoryLock(SafeFileHandle? folder, FileStream? stream, string? problem, string? note)
    {
        this.folder = folder;
        this.stream = stream;
        Problem = problem;
        Note = note;
    }

    /// <summary>
    /// Why the directory is not locked although no other game holds it (a read-only folder, say); null
    /// when it is locked. A game that cannot write the lock cannot write its saves either, so it runs.
    /// </summary>
    public string? Problem { get; }

    /// <summary>What stood at the lock file's name and was dealt with (a link, a folder), for the log; null when nothing.</summary>
    public string? Note { get; }

    /// <summary>
    /// Takes the lock, waiting up to <paramref name="grace"/> while it is held elsewhere. A lock is briefly held
    /// after its owner let go whenever any process on the machine, the game itself included, was forked in
    /// that moment: the child keeps a copy of every descriptor until it runs its program, and with it the
    /// lock. A game started right after another quit would otherwise be told the first still runs.
    /// </summary>
    public static DataDirectoryLock? Acquire(string dataDirectory, TimeSpan grace)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (TryAcquire(dataDirectory) is { } taken) return taken;
            if (waited.Elapsed >= grace) return null;
            Thread.Sleep(RetryPause);
        }
    }

    /// <summary>How long a launch waits for a lock that is held elsewhere before it says the game is running.</summary>
    public static readonly TimeSpan LaunchGrace = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(20);

    /// <summary>
    /// Takes the lock. Returns null when another process (or another run in this one) holds it; otherwise
    /// the lock, which may carry a <see cref="Problem"/> when the lock file cannot be made.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        if (OperatingSystem.IsWindows()) return TryAcquireByFile(path);

        // The folder first: a second game stops here, before it makes or changes anything in it.
        var onFolder = FileLocks.TryLockFolder(dataDirectory);
        if (onFolder.HeldElsewhere) return null;
        string? note = OwnFile.Reclaim(path);
        var onFile = FileLocks.TryLockFile(path);
        if (onFile.HeldElsewhere)
        {
            onFolder.Handle?.Dispose();
            return null;
        }
        FileStream? stream = null;
        if (onFile.Handle is { } handle)
        {
            stream = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 1);
            WriteOwner(stream);
        }
        string? problem = onFolder.Handle is null && stream is null
            ? $"cannot lock the data directory ({onFolder.Problem}) nor {path} ({onFile.Problem}); a second game on it would not be stopped."
            : null;
        if (problem is null && stream is null) note = (note is null ? "" : note + "; ") + $"{path} cannot be made ({onFile.Problem}); the lock on the data directory holds all the same";
        return new DataDirectoryLock(onFolder.Handle, stream, problem, note);
    }

    private static DataDirectoryLock? TryAcquireByFile(string path)
    {
        try
        {
            // FileShare.None is an exclusive whole-file lock: a sharing mode on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            WriteOwner(stream);
            return new DataDirectoryLock(null, stream, null, null);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is 0x20 or 0x21) // a sharing or lock violation
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataDirectoryLock(null, null, $"cannot lock the data directory with {path} ({e.Message}); a second game on it would not be stopped.", null);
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

    public void Dispose()
    {
        stream?.Dispose();
        folder?.Dispose();
    }
}
