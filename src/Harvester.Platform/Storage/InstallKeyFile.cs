using System.Security.Cryptography;
using System.Text;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// The per-install key of the protected store: 32 random bytes, kept base64-encoded on one line in
/// <c>install.key</c> in the data directory (owner-only permissions where the file system has them).
/// Written once, atomically, and never overwritten.
/// </summary>
internal sealed class InstallKeyFile
{
    internal const int KeyBytes = 32;

    internal enum State
    {
        Loaded,
        Missing,
        Unreadable,
    }

    private readonly ILog log;
    private readonly string storeName;
    private int failedSaves;

    internal InstallKeyFile(string directory, string fileName, string storeName, ILog log)
    {
        this.log = log;
        this.storeName = storeName;
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, fileName);
        TempPath = FilePath + ".tmp";
    }

    internal string DirectoryPath { get; }
    internal string FilePath { get; }
    internal string TempPath { get; }

    internal static byte[] NewKey() => RandomNumberGenerator.GetBytes(KeyBytes);

    /// <summary>Reads the key. Never logs: the store writes one line that also says what it means for the entries.
    /// The problem text never contains the file's content.</summary>
    internal State Load(bool readOnly, out byte[]? key, out string problem)
    {
        key = null;
        problem = string.Empty;
        if (!readOnly && File.Exists(TempPath)) StoreFile.TryDelete(TempPath); // interrupted first save: never used

        string text;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return State.Missing;
            if (info.Length > 4096)
            {
                problem = "far too large for a key file";
                return State.Unreadable;
            }
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (FileNotFoundException)
        {
            return State.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            return State.Unreadable;
        }

        var buffer = new byte[KeyBytes + 3];
        if (!Convert.TryFromBase64String(text.Trim(), buffer, out int written) || written != KeyBytes)
        {
            CryptographicOperations.ZeroMemory(buffer);
            problem = $"not {KeyBytes} bytes in base64";
            return State.Unreadable;
        }
        key = buffer.AsSpan(0, KeyBytes).ToArray();
        CryptographicOperations.ZeroMemory(buffer);
        return State.Loaded;
    }

    /// <summary>Writes the key atomically (temporary file, flush to disk, rename); never replaces an existing key
    /// file. Logs the first failure of a streak; never throws for I/O trouble.</summary>
    internal bool Save(byte[] key)
    {
        try
        {
            Directory.CreateDirectory(DirectoryPath);
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(TempPath, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: false);
            failedSaves = 0;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            StoreFile.TryDelete(TempPath);
            if (failedSaves++ == 0)
            {
                log.Error($"{storeName}: could not save the install key {FilePath} ({e.GetType().Name}: {e.Message}); " +
                    "the protected values stay in memory and the save is tried again at the next flush.");
            }
            return false;
        }
    }
}
