using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Harvester.Platform.Files;

/// <summary>
/// Every file the game writes in its data directory is a plain file of its own. Whatever else stands at the
/// name is dealt with before the write: a symbolic link (which would carry the write to a file elsewhere) is
/// removed, its target left untouched; a folder is moved aside like any damaged file. Reading through a link
/// is allowed: only writes must stay inside the directory.
/// </summary>
public static class OwnFile
{
    /// <summary>
    /// Makes <paramref name="path"/> free for a file of the game's own. Returns what was found there and done,
    /// for one log line, or null when the name was free or already a plain file. With <paramref name="removeLink"/>
    /// false a link is only reported: the caller's rename replaces it at once, leaving no moment without a file.
    /// </summary>
    public static string? Reclaim(string path, bool removeLink = true)
    {
        FileSystemInfo entry = new FileInfo(path);
        string? target;
        try
        {
            target = entry.LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the write that follows reports what is wrong with the name
        }
        if (target is not null)
        {
            if (!removeLink) return $"{path} was a symbolic link to {target}; it is replaced by a file of the game's own (the link's target is left untouched)";
            try
            {
                File.Delete(path); // removes the link itself, never its target
                return $"{path} was a symbolic link to {target}; it is replaced by a file of the game's own (the link's target is left untouched)";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{path} is a symbolic link to {target} and could not be removed ({e.Message}); nothing is written through it";
            }
        }
        if (Directory.Exists(path)) return $"{path} is a folder where a file belongs; {SetAside(path)}";
        return null;
    }

    /// <summary>The same for a folder of the game's own: a link at its name is removed (its target untouched).</summary>
    public static string? ReclaimFolder(string path)
    {
        try
        {
            if (new DirectoryInfo(path).LinkTarget is string target)
            {
                File.Delete(path);
                return $"{path} was a symbolic link to {target}; a folder of the game's own takes its place (the link's target is left untouched)";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} is a symbolic link that could not be removed ({e.Message})";
        }
        return null;
    }

    /// <summary>Moves a damaged file or a folder to <c>path.corrupt-yyyyMMddTHHmmssZ</c> (a "-2", "-3"... suffix if
    /// taken); returns what happened, for the log line.</summary>
    public static string SetAside(string path)
    {
        try
        {
            string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string target = stem;
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{stem}-{n}";
            bool folder = new FileInfo(path).LinkTarget is null && Directory.Exists(path);
            if (folder) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            return $"moved it to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message}), left in place";
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> whole: a temporary file beside it, created
    /// new (never through a link) and flushed to the device, renamed over it, and the folder flushed. Returns what
    /// stood at the names and was dealt with, for the caller's log (null when nothing). Throws on any failure;
    /// the old file then stands.
    /// </summary>
    public static string? WriteWhole(string path, byte[] content) => WriteWhole(path, stream => stream.Write(content));

    /// <summary>The same, with the content written by <paramref name="write"/> into the temporary file as it comes.</summary>
    public static string? WriteWhole(string path, Action<Stream> write)
    {
        string temp = path + ".tmp";
        string? notes = Reclaim(temp);
        try
        {
            File.Delete(temp);
            using (var stream = new FileStream(temp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }))
            {
                write(stream);
                stream.Flush(flushToDisk: false);
                OsFileFlush.Instance.Flush(stream.SafeFileHandle, temp);
            }
            if (Reclaim(path, removeLink: false) is string found) notes = notes is null ? found : notes + "; " + found;
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        OsFileFlush.Instance.FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return notes;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading and writing, made owner-only when it is created, after
    /// <see cref="Reclaim"/>; on Unix the open itself refuses a link that appeared meanwhile. <paramref name="note"/>
    /// is what <see cref="Reclaim"/> found, for the caller's log.
    /// </summary>
    public static FileStream OpenForWriting(string path, out string? note, int bufferSize = 0)
    {
        note = Reclaim(path);
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize);
        }
        return new FileStream(OpenHandle(path), FileAccess.ReadWrite, bufferSize);
    }

    /// <summary>The raw no-follow open of <see cref="OpenForWriting"/>, for callers that lock the file (Unix only).</summary>
    internal static SafeFileHandle OpenHandle(string path)
    {
        const int OwnerReadWrite = 0x180; // 0600
        var handle = UnixCalls.OpenFileNoFollow(path, OwnerReadWrite, out int errno);
        if (handle is not null) return handle;
        string why = errno == UnixCalls.Loop ? "it is a symbolic link" : UnixCalls.Describe(errno);
        throw new IOException($"{path} cannot be opened: {why}", errno);
    }
}
