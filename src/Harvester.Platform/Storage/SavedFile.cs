using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// One saved file of the data directory: its name and the names beside it, and its writes. Every write goes
/// through <see cref="StoreDisk.Replace"/>; a failed one is counted with the failures of the other saved files
/// (one line for the first of each kind, one line for the recovery) and kept as a reason a player can read.
/// A write never throws for I/O trouble: the caller keeps its values in memory and tries again later.
/// </summary>
internal abstract class SavedFile
{
    private readonly SaveFailures failures;

    protected SavedFile(string directory, string fileName, string owner, ILog log, StoreDisk? disk, SaveFailures? failures)
    {
        Owner = owner;
        Log = log;
        Disk = disk ?? StoreDisk.Real;
        this.failures = failures ?? new SaveFailures();
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, fileName);
        TempPath = FilePath + ".tmp";
        BackupPath = FilePath + ".bak";
    }

    internal string DirectoryPath { get; }
    internal string FilePath { get; }
    internal string TempPath { get; }

    /// <summary>The previous good copy, for the files that keep one.</summary>
    internal string BackupPath { get; }

    /// <summary>Why the last write failed, for the player; null after a success.</summary>
    internal string? FailureReason { get; private set; }

    /// <summary>The name at the head of this file's log lines.</summary>
    protected string Owner { get; }
    protected ILog Log { get; }
    protected StoreDisk Disk { get; }

    /// <summary>How a file's log lines name its write: "{Owner}: {Done} {path} after N failed attempts." and
    /// "{Owner}: {Failed} {path} (error); {Kept} stay in memory and the save is tried again later."</summary>
    protected readonly record struct WriteWords(string Done, string Failed, string Kept);

    /// <summary>Writes <paramref name="content"/> at <paramref name="path"/> durably (see <see cref="StoreDisk.Replace"/>);
    /// false after a failure.</summary>
    protected bool Write(string path, ReadOnlySpan<byte> content, WriteWords words, UnixFileMode? mode = null, bool overwrite = true,
        Action? beforeRename = null, Action? afterRename = null)
    {
        try
        {
            Disk.Replace(path, content, Log, mode, overwrite, beforeRename, afterRename);
            FailureReason = null;
            int failed = failures.Succeeded();
            if (failed > 0) Log.Info($"{Owner}: {words.Done} {path} after {failed} failed attempt{(failed == 1 ? "" : "s")}.");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FailureReason = SaveFailures.Reason(e, path);
            if (failures.Count(e))
            {
                Log.Error($"{Owner}: {words.Failed} {path} ({e.GetType().Name}: {e.Message}); " +
                    $"{words.Kept} stay in memory and the save is tried again later.");
            }
            return false;
        }
    }
}
