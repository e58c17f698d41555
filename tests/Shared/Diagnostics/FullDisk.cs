namespace Harvester.Tests.Diagnostics;

/// <summary>
/// Files that behave like ones on a full disk: links to /dev/full, which takes opens and refuses every
/// write with "no space left on device". Pointing a link at a real file again gives the space back.
/// </summary>
/// <remarks>
/// Every link shares the one /dev/full, and .NET puts a whole-file lock (flock) on what it opens: shared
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

    public static bool Available => OperatingSystem.IsLinux() && File.Exists(Device);

    public void Fill(string path)
    {
        if (File.Exists(path) || IsLink(path)) File.Delete(path);
        File.CreateSymbolicLink(path, Device);
    }

    /// <summary>The file is a plain (empty) file again, as if space had been freed.</summary>
    /// <remarks>
    /// The link is replaced in one rename: a writer on another thread (the event file's) sees either the link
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
        if (!FullDisk.Available) Skip = "Needs /dev/full (Linux) to stand for a full disk.";
    }
}
