using Harvester.Platform.Diagnostics;
using Harvester.Platform.Files;

namespace Harvester.Platform.Storage;

/// <summary>
/// The few file operations the saved files use, in one place so that tests can make the disk fail
/// (full, read-only, a flush refused, a process killed between two writes) without touching the real file
/// system's state. <see cref="Replace"/> is the one durable write every saved file goes through.
/// </summary>
internal class StoreDisk
{
    internal static readonly StoreDisk Real = new();

    private readonly IFileFlush flush;

    internal StoreDisk(IFileFlush? flush = null)
    {
        this.flush = flush ?? OsFileFlush.Instance;
    }

    /// <summary>
    /// Puts <paramref name="content"/> at <paramref name="path"/> so that a crash at any point leaves either the
    /// old file or the new one: a temporary file beside it is written and flushed to the device, then renamed
    /// over it, then the folder is flushed so the rename itself is on the disk. <paramref name="beforeRename"/>
    /// runs once the new content is safely down (the backup copy of the old file), <paramref name="afterRename"/>
    /// once the new file stands at the name. A link at the name is replaced by the rename (never written
    /// through) and a folder there is set aside, each with one line in <paramref name="log"/>. Throws on any
    /// failure, the flushes' included; before the rename the old file is untouched and the temporary file removed.
    /// </summary>
    internal void Replace(string path, ReadOnlySpan<byte> content, ILog log, UnixFileMode? mode = null, bool overwrite = true,
        Action? beforeRename = null, Action? afterRename = null)
    {
        string directory = Path.GetDirectoryName(path)!;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            Tell(log, OwnFile.Reclaim(temp));
            WriteDurably(temp, content, mode);
            beforeRename?.Invoke();
            if (overwrite) Tell(log, OwnFile.Reclaim(path, removeLink: false));
            Move(temp, path, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        afterRename?.Invoke();
        flush.FlushDirectory(directory);
    }

    /// <summary>Copies <paramref name="source"/> (read through a link, if it is one) to <paramref name="destination"/>
    /// whole, flushed, and never through a link; a folder at the destination is set aside.</summary>
    internal void CopyDurably(string source, string destination, ILog log)
    {
        Tell(log, OwnFile.Reclaim(destination + ".tmp"));
        Tell(log, OwnFile.Reclaim(destination, removeLink: false));
        Copy(source, destination);
    }

    /// <summary>Creates <paramref name="path"/> (never through a link: a name still taken fails), writes the
    /// content and flushes it to the device.</summary>
    internal virtual void WriteDurably(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
    {
        TryDelete(path); // a temporary file left over
        // One write of the whole content: no buffer of the stream's own.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        using var stream = new FileStream(path, options);
        stream.Write(content);
        stream.Flush(flushToDisk: false);
        flush.Flush(stream.SafeFileHandle, path);
    }

    /// <summary>One step for the kill tests: the copy is made whole and flushed beside the destination, then renamed
    /// over it (a rename replaces a link; it never writes through one).</summary>
    internal virtual void Copy(string source, string destination)
    {
        byte[] content = File.ReadAllBytes(source);
        string temp = destination + ".tmp";
        try
        {
            TryDelete(temp);
            using (var stream = new FileStream(temp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 }))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: false);
                flush.Flush(stream.SafeFileHandle, temp);
            }
            File.Move(temp, destination, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    internal virtual void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    internal virtual void Delete(string path) => File.Delete(path);

    private static void Tell(ILog log, string? note)
    {
        if (note is not null) log.Warning(note + ".");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The create that follows fails and reports it.
        }
    }
}
