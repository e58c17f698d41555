namespace Harvester.Platform.Storage;

/// <summary>
/// The few file operations the saved files use, in one place so that tests can make the disk fail
/// (full, read-only, a process killed between two writes) without touching the real file system's state.
/// </summary>
internal class StoreDisk
{
    internal static readonly StoreDisk Real = new();

    /// <summary>Creates or truncates <paramref name="path"/>, writes the content and flushes it to the device.</summary>
    internal virtual void WriteDurably(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        using var stream = new FileStream(path, options);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    internal virtual void Copy(string source, string destination) => File.Copy(source, destination, overwrite: true);

    internal virtual void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    internal virtual void Delete(string path) => File.Delete(path);
}
