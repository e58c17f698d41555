using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// The on-disk life of one store file: careful loading (leftover temporary file, unreadable file set aside,
/// backup copy) and atomic saving (temporary file, flush to disk, backup copy, rename over).
/// Used from one thread at a time (the store's flush gate, or its constructor).
/// </summary>
internal sealed class StoreFile : SavedFile
{
    /// <summary>A store file is a few kilobytes; anything this large is not one of ours.</summary>
    internal const long MaxFileBytes = 16L * 1024 * 1024;

    internal delegate bool Parser<T>(ReadOnlyMemory<byte> content, out T? result, out string problem) where T : class;

    /// <summary>What a load found. <see cref="Missing"/>: neither the file nor its backup exists (a fresh install,
    /// or files removed by hand).</summary>
    internal readonly record struct LoadResult<T>(T? Value, bool FromBackup, bool Missing = false) where T : class;

    private static readonly WriteWords Words = new("saved", "could not save", "the values");

    /// <summary>True once the file at <see cref="FilePath"/> is known good: read without fault, or written by us.</summary>
    private bool fileKnownGood;
    private bool warnedUnknownFile;

    internal StoreFile(string directory, string fileName, string storeName, ILog log, bool readOnly, StoreDisk? disk = null, SaveFailures? failures = null)
        : base(directory, fileName, storeName, log, disk, failures)
    {
        ReadOnly = readOnly;
    }

    internal bool ReadOnly { get; }

    /// <summary>
    /// Loads the file. Returns the parsed content, or null for defaults (fresh install, or nothing readable).
    /// Writes at most one log line about the file itself.
    /// </summary>
    internal LoadResult<T> Load<T>(Parser<T> parse) where T : class
    {
        RemoveLeftoverTemp();

        if (!TryReadAndParse(FilePath, parse, out T? value, out bool exists, out string problem))
        {
            if (!exists)
            {
                if (!File.Exists(BackupPath)) return new(null, false, Missing: true); // the caller knows whether that is news
                if (TryReadAndParse(BackupPath, parse, out T? fromBackup, out _, out string backupProblem))
                {
                    Log.Warning($"{Owner}: {FilePath} is missing but its backup {BackupPath} is readable; " +
                        "using the backup's values" + (ReadOnly ? " (read-only: nothing changed on disk)." : $" (they are written to {Path.GetFileName(FilePath)} at the next save)."));
                    return new(fromBackup, true);
                }
                Log.Warning($"{Owner}: {FilePath} is missing and its backup {BackupPath} is unreadable ({backupProblem}); " +
                    "starting with default values.");
                return new(null, false);
            }

            string whereItWent = SetAside(FilePath);
            string outcome;
            T? restored = null;
            if (!File.Exists(BackupPath))
            {
                outcome = "there is no backup; starting with default values";
            }
            else if (TryReadAndParse(BackupPath, parse, out restored, out _, out string backupProblem))
            {
                outcome = $"using the values of the backup {BackupPath} instead (the changes of the last save are lost)";
            }
            else
            {
                outcome = $"the backup {BackupPath} is unreadable too ({backupProblem}); starting with default values";
            }
            Log.Warning($"{Owner}: {FilePath} is unreadable ({problem}); {whereItWent}; {outcome}.");
            return new(restored, restored is not null);
        }

        fileKnownGood = true;
        return new(value, false);
    }

    /// <summary>
    /// Writes the content atomically. Returns false (after logging, once per kind of failure) on any error;
    /// the caller stays dirty and tries again at its next flush. Never throws for I/O trouble.
    /// </summary>
    internal bool Save(ReadOnlySpan<byte> content)
    {
        if (ReadOnly) throw new InvalidOperationException($"{Owner} was opened read-only.");
        return Write(FilePath, content, Words, beforeRename: KeepBackup, afterRename: () => fileKnownGood = true);
    }

    /// <summary>Once the new content is down: the current file becomes the backup, unless it is not known to be ours.</summary>
    private void KeepBackup()
    {
        if (!File.Exists(FilePath)) return;
        if (fileKnownGood)
        {
            Disk.CopyDurably(FilePath, BackupPath, Log);
            return;
        }
        // A file we neither read without fault nor wrote (it could not be set aside at load, or it
        // appeared since): never copy it over the good backup, and try once more to keep it.
        string whereItWent = SetAside(FilePath);
        if (!warnedUnknownFile)
        {
            warnedUnknownFile = true;
            Log.Warning($"{Owner}: {FilePath} was neither read without fault at load nor written by this run; {whereItWent} before saving over it.");
        }
    }

    /// <summary>Reads and parses the backup copy alone (null when missing or unreadable); logs nothing.</summary>
    internal T? LoadBackup<T>(Parser<T> parse) where T : class =>
        TryReadAndParse(BackupPath, parse, out T? value, out _, out _) ? value : null;

    private void RemoveLeftoverTemp()
    {
        if (ReadOnly) return; // ignored: it is never read
        if (File.Exists(BackupPath + ".tmp")) TryDelete(BackupPath + ".tmp"); // a backup copy never finished: the backup stands
        if (!File.Exists(TempPath)) return;
        if (TryDelete(TempPath))
        {
            Log.Info($"{Owner}: removed {TempPath}, left over from an interrupted save; using {Path.GetFileName(FilePath)} as last saved.");
        }
        else
        {
            Log.Warning($"{Owner}: could not remove {TempPath}, left over from an interrupted save; it is ignored.");
        }
    }

    private static bool TryReadAndParse<T>(string path, Parser<T> parse, out T? value, out bool exists, out string problem) where T : class
    {
        value = null;
        exists = true;
        byte[] content;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                exists = false;
                problem = "missing";
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"{info.Length} bytes, far too large for a store file";
                return false;
            }
            content = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            exists = false;
            problem = "missing";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return false;
        }

        if (content.Length == 0)
        {
            problem = "empty file";
            return false;
        }
        return parse(content, out value, out problem);
    }

    /// <summary>Moves an unreadable file aside under a timestamped name; returns what happened, for the log line.</summary>
    internal string SetAside(string path) => SetAside(path, ReadOnly);

    /// <summary>Moves <paramref name="path"/> (a file or a folder) to <c>path.corrupt-yyyyMMddTHHmmssZ</c> (a "-2",
    /// "-3"... suffix if taken); returns what happened, for the log line. Does nothing when read-only.</summary>
    internal static string SetAside(string path, bool readOnly) =>
        readOnly ? "left in place (opened read-only)" : Files.OwnFile.SetAside(path);

    internal static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
