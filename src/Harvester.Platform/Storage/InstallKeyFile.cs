using System.Security.Cryptography;
using System.Text;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// The per-install key of the protected store: 32 random bytes, kept base64-encoded on one line in
/// <c>install.key</c> in the data directory (owner-only permissions where the file system has them), with a
/// previous good copy in <c>install.key.bak</c>. The key file is written once, atomically, and never replaced:
/// every protected value depends on it.
/// </summary>
internal sealed class InstallKeyFile : SavedFile
{
    internal const int KeyBytes = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    internal enum State
    {
        /// <summary>Read from the key file.</summary>
        Loaded,
        /// <summary>The key file is missing or holds no key; its backup copy does.</summary>
        Restored,
        /// <summary>The key file exists but cannot be opened (permissions, a folder, an I/O error). It must not be
        /// replaced; <see cref="KeyLoad.Key"/> is the backup's key when that one is readable.</summary>
        Unreadable,
        /// <summary>Neither the file nor its backup exists.</summary>
        Missing,
        /// <summary>Neither the file nor its backup holds a key, and at least one of them exists.</summary>
        Lost,
    }

    /// <summary>What <see cref="Load"/> found. <see cref="Problem"/> describes the key file (never its content).
    /// <see cref="OtherBackupKey"/>: the backup's key when it holds another key than a loaded key file (the store
    /// decides which of the two is the right one).</summary>
    internal readonly record struct KeyLoad(State State, byte[]? Key, string Problem, bool BackupCurrent, byte[]? OtherBackupKey = null);

    private static readonly WriteWords Words = new("saved", "could not save the install key", "the protected values");

    internal InstallKeyFile(string directory, string fileName, string storeName, ILog log, StoreDisk? disk = null, SaveFailures? failures = null)
        : base(directory, fileName, storeName, log, disk, failures)
    {
    }

    internal static byte[] NewKey() => RandomNumberGenerator.GetBytes(KeyBytes);

    /// <summary>Reads the key, falling back to its backup copy. Never logs: the store writes one line that also says
    /// what it means for the entries. A key file that holds no key is set aside (unless read-only) when the backup
    /// stands in for it, so that the good key can be written back.</summary>
    internal KeyLoad Load(bool readOnly)
    {
        if (!readOnly)
        {
            MakeOwnerOnly(FilePath);
            MakeOwnerOnly(BackupPath);
            if (File.Exists(TempPath)) StoreFile.TryDelete(TempPath); // interrupted save: never used
            if (File.Exists(BackupPath + ".tmp")) StoreFile.TryDelete(BackupPath + ".tmp");
        }

        var main = Read(FilePath, out byte[]? key, out string mainProblem);
        var backup = Read(BackupPath, out byte[]? backupKey, out _);
        switch (main)
        {
            case ReadOutcome.Key:
                bool current = backup == ReadOutcome.Key && CryptographicOperations.FixedTimeEquals(key, backupKey);
                if (current) CryptographicOperations.ZeroMemory(backupKey);
                return new KeyLoad(State.Loaded, key, string.Empty, current, current ? null : backupKey);
            case ReadOutcome.CannotOpen:
                return new KeyLoad(State.Unreadable, backupKey, mainProblem, BackupCurrent: true);
        }

        if (backup == ReadOutcome.Key)
        {
            string problem = main == ReadOutcome.Absent ? "is missing" : $"holds no key ({mainProblem})";
            if (main == ReadOutcome.NotAKey) problem += "; " + StoreFile.SetAside(FilePath, readOnly);
            return new KeyLoad(State.Restored, backupKey, problem, BackupCurrent: true);
        }
        if (main == ReadOutcome.Absent && backup == ReadOutcome.Absent) return new KeyLoad(State.Missing, null, "is missing", false);

        string lost = main == ReadOutcome.Absent ? "is missing" : $"holds no key ({mainProblem}); {StoreFile.SetAside(FilePath, readOnly)}";
        lost += backup == ReadOutcome.Absent ? " and has no backup" : "; its backup holds no key either";
        return new KeyLoad(State.Lost, null, lost, false);
    }

    /// <summary>A short public name of a key, the same for every copy of it: tells two installs apart without
    /// showing anything of the key itself.</summary>
    internal static string IdentityOf(byte[] key)
    {
        Span<byte> digest = stackalloc byte[32];
        HMACSHA256.HashData(key, "harvester.install.identity.v1"u8, digest);
        return Convert.ToBase64String(digest[..12]);
    }

    private enum ReadOutcome
    {
        Key,
        Absent,
        NotAKey,
        CannotOpen,
    }

    private static ReadOutcome Read(string path, out byte[]? key, out string problem)
    {
        key = null;
        problem = string.Empty;
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder";
                return ReadOutcome.CannotOpen;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return ReadOutcome.Absent;
            if (info.Length > 4096)
            {
                problem = "far too large for a key file";
                return ReadOutcome.NotAKey;
            }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (FileNotFoundException)
        {
            return ReadOutcome.Absent;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.CannotOpen;
        }

        var buffer = new byte[KeyBytes + 3];
        if (!Convert.TryFromBase64String(text.Trim(), buffer, out int written) || written != KeyBytes)
        {
            CryptographicOperations.ZeroMemory(buffer);
            problem = text.Length == 0 ? "empty" : $"not {KeyBytes} bytes in base64";
            return ReadOutcome.NotAKey;
        }
        key = buffer.AsSpan(0, KeyBytes).ToArray();
        CryptographicOperations.ZeroMemory(buffer);
        return ReadOutcome.Key;
    }

    /// <summary>Writes the key file atomically (temporary file, flush to disk, rename); never replaces an existing
    /// key file. Logs the first failure of each kind; never throws for I/O trouble.</summary>
    internal bool Save(byte[] key) => WriteKey(FilePath, key, replace: false);

    /// <summary>Writes the backup copy atomically, replacing an older one.</summary>
    internal bool SaveBackup(byte[] key) => WriteKey(BackupPath, key, replace: true);

    private bool WriteKey(string path, byte[] key, bool replace) =>
        Write(path, Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n"), Words, OwnerOnly, overwrite: replace);

    /// <summary>A key file others can read (copied in, or made by hand) is put back to owner-only, with one line. A link
    /// is left alone: its target is not ours to change.</summary>
    private void MakeOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null) return;
            var mode = info.UnixFileMode;
            if ((mode & ~OwnerOnly & (UnixFileMode)0x1FF) == 0) return;
            File.SetUnixFileMode(path, OwnerOnly);
            Log.Info($"{Owner}: {path} could be read by other users (mode 0{Convert.ToString((int)mode & 0x1FF, 8)}); it is made owner-only (0600).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Owner}: {path} can be read by other users and could not be made owner-only ({e.Message}).");
        }
    }
}
