namespace Harvester.Tests.Diagnostics;

/// <summary>
/// Files that behave like ones on a full disk: device files of the kind of /dev/full, made in place (the game
/// never writes through a link, so a link to /dev/full would only be replaced), which take opens and refuse
/// every write with "no space left on device". Putting a plain file in its place gives the space back.
/// Making a device file needs the right to (root, or a container's usual rights); elsewhere the tests skip.
/// </summary>
/// <remarks>
/// The tests once used links to the one /dev/full, and .NET puts a whole-file lock (flock) on what it opens: shared
/// for most opens, exclusive for FileShare.None. A test whose code writes its full file exclusively
/// (a temporary file replaced whole) would make every other full-disk test's open fail with "being used
/// by another process" instead of "no space left". So a test holds a FullDisk, the turn on /dev/full,
/// for as long as it uses it: one test at a time, across the test processes of a run and across runs.
/// </remarks>
internal sealed class FullDisk : IDisposable
{
    public const string Device = "/dev/full";

    private static readonly string TurnFile = Path.Combine(Path.GetTempPath(), "harvester-tests-full-disk.lock");

    private readonly FileStream turn;

    /// <summary>Waits until no other test uses /dev/full.</summary>
    public FullDisk()
    {
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive flock, released by the kernel when the holder closes it or dies.
                turn = new FileStream(TurnFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(5);
            }
        }
    }

    public static bool Available => Probe.Value;

    private static readonly Lazy<bool> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Device)) return false;
        string probe = Path.Combine(Path.GetTempPath(), $"harvester-tests-full-probe-{Environment.ProcessId}");
        try
        {
            if (!MakeFull(probe)) return false;
            using var stream = new FileStream(probe, FileMode.Open, FileAccess.Write);
            stream.WriteByte(1);
            stream.Flush();
            return false; // written: not a full device
        }
        catch (IOException e) when (e.HResult == 28)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // a device file that cannot be opened here (a file system mounted without devices)
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    });

    public void Fill(string path)
    {
        if (File.Exists(path) || IsLink(path)) File.Delete(path);
        if (!MakeFull(path)) throw new InvalidOperationException($"cannot make the full-disk device file {path}");
    }

    // /dev/full is character device 1, 7.
    private static bool MakeFull(string path)
    {
        const uint CharacterDevice = 0x2000, OwnerReadWrite = 0x180;
        try
        {
            return mknod(path, CharacterDevice | OwnerReadWrite, (1UL << 8) | 7) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false; // a C library without mknod (glibc before 2.33 names it otherwise)
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mknod([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode, ulong device);

    /// <summary>The file is a plain (empty) file again, as if space had been freed.</summary>
    /// <remarks>
    /// The device file is replaced in one rename: a writer on another thread (the event file's) sees either the link
    /// or the new file. Deleting first let it make the file itself in between, and the empty file written
    /// next cut that one back under the writer's position, which left a run of zero bytes at its start.
    /// </remarks>
    public void Free(string path)
    {
        string space = path + ".space";
        File.WriteAllBytes(space, []);
        File.Move(space, path, overwrite: true);
    }

    public void Dispose() => turn.Dispose();

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}

/// <summary>A test that needs /dev/full to stand for a full disk.</summary>
public sealed class NeedsFullDiskFactAttribute : FactAttribute
{
    public NeedsFullDiskFactAttribute()
    {
        if (!FullDisk.Available) Skip = "Needs a device file like /dev/full (Linux, with the right to make one) to stand for a full disk.";
    }
}
