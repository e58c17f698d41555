using Microsoft.Win32.SafeHandles;

namespace Harvester.Platform.Files;

/// <summary>What <see cref="FileLocks"/> got: the held lock, or that another holds it, or why it could not be tried.</summary>
public readonly record struct LockAttempt(SafeFileHandle? Handle, bool HeldElsewhere, string? Problem);

/// <summary>
/// Exclusive locks of the operating system that do not wait (flock on Unix), on a folder or on a file opened
/// without following a link. The lock lasts while the handle is open and ends with the process, however it ends.
/// Unix only: Windows locks through the sharing mode of an open file instead.
/// </summary>
public static class FileLocks
{
    /// <summary>Locks the folder itself: unlike a file in it, a folder in use cannot be deleted or swapped from
    /// under the lock by removing one name.</summary>
    public static LockAttempt TryLockFolder(string directory)
    {
        var handle = UnixCalls.OpenDirectory(directory, out int errno);
        return handle is null ? new LockAttempt(null, false, UnixCalls.Describe(errno)) : Lock(handle);
    }

    /// <summary>Opens (creating owner-only) and locks a file, never through a symbolic link.</summary>
    public static LockAttempt TryLockFile(string path)
    {
        SafeFileHandle handle;
        try
        {
            handle = OwnFile.OpenHandle(path);
        }
        catch (IOException e)
        {
            return new LockAttempt(null, false, e.Message);
        }
        return Lock(handle);
    }

    private static LockAttempt Lock(SafeFileHandle handle)
    {
        int errno = UnixCalls.TryLockExclusive(handle);
        if (errno == 0) return new LockAttempt(handle, false, null);
        handle.Dispose();
        return errno == UnixCalls.WouldBlock
            ? new LockAttempt(null, true, null)
            : new LockAttempt(null, false, UnixCalls.Describe(errno));
    }
}
