using Microsoft.Win32.SafeHandles;

namespace Harvester.Platform.Files;

/// <summary>
/// Pushes a written file, or a folder's list of names after a rename, down to the device. A failure throws an
/// <see cref="IOException"/>: a file that may not be on the disk is never counted as saved. Tests put in one
/// that fails, to see what a failing disk does.
/// </summary>
public interface IFileFlush
{
    void Flush(SafeFileHandle file, string path);

    void FlushDirectory(string directory);
}

/// <summary>The operating system's own flush: fsync on Unix, whose every failure is reported (the runtime's flush
/// passes over some), and FlushFileBuffers on Windows.</summary>
public sealed class OsFileFlush : IFileFlush
{
    public static readonly OsFileFlush Instance = new();

    private OsFileFlush()
    {
    }

    public void Flush(SafeFileHandle file, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (FlushFileBuffers(file)) return;
            int error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            throw new IOException($"{path} could not be flushed to the disk: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error)}", error);
        }
        int errno = UnixCalls.Fsync(file);
        if (errno == 0) return;
        throw new IOException($"{path} could not be flushed to the disk: {UnixCalls.Describe(errno)}", errno);
    }

    [System.Runtime.InteropServices.DllImport("kernel32", SetLastError = true)]
    [return: System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.Bool)]
    private static extern bool FlushFileBuffers(SafeFileHandle file);

    public void FlushDirectory(string directory)
    {
        // Windows keeps a rename on the disk with the file; it has no flush of a folder.
        if (OperatingSystem.IsWindows()) return;
        using var handle = UnixCalls.OpenDirectory(directory, out int errno)
            ?? throw new IOException($"the folder {directory} could not be opened to flush it: {UnixCalls.Describe(errno)}", errno);
        errno = UnixCalls.Fsync(handle);
        // Some file systems keep no folder to flush (nothing is lost there); every other failure counts.
        if (errno == 0 || errno == UnixCalls.EINVAL || errno == UnixCalls.NotSupported) return;
        throw new IOException($"the folder {directory} could not be flushed to the disk: {UnixCalls.Describe(errno)}", errno);
    }
}
