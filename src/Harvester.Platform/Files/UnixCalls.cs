using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Harvester.Platform.Files;

/// <summary>
/// The few system calls the runtime does not offer on Unix: an open that refuses a symbolic link, an open of a
/// folder, an fsync whose every failure is seen, and flock on any descriptor. The flag values differ between
/// kernels and, on Linux, between processor families.
/// </summary>
internal static class UnixCalls
{
    private const string Libc = "libc";

    internal const int EINTR = 4;
    internal const int EWOULDBLOCK_LINUX = 11;
    internal const int EWOULDBLOCK_BSD = 35; // macOS
    internal const int ELOOP_LINUX = 40;
    internal const int ELOOP_BSD = 62;
    internal const int EINVAL = 22;
    internal const int ENOTSUP_LINUX = 95;
    internal const int ENOTSUP_BSD = 45;

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    private static readonly bool Mac = OperatingSystem.IsMacOS();
    private static readonly bool LinuxArm = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6;

    private static int RdOnly => 0;
    private static int RdWr => 2;
    private static int Create => Mac ? 0x200 : 0x40;
    private static int NoFollow => Mac ? 0x100 : LinuxArm ? 0x8000 : 0x20000;
    private static int DirectoryOnly => Mac ? 0x100000 : LinuxArm ? 0x4000 : 0x10000;
    private static int CloseOnExec => Mac ? 0x1000000 : 0x80000;

    internal static int WouldBlock => Mac ? EWOULDBLOCK_BSD : EWOULDBLOCK_LINUX;
    internal static int Loop => Mac ? ELOOP_BSD : ELOOP_LINUX;
    internal static int NotSupported => Mac ? ENOTSUP_BSD : ENOTSUP_LINUX;

    [DllImport(Libc, SetLastError = true, EntryPoint = "open")]
    private static extern int OpenRaw([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int FsyncCall(int fd);

    // Looked up in the process's own scope, not in the C library alone, so that a library loaded ahead of it
    // (a fault injector of the kill tests) is the fsync called, as it is for the rest of the process.
    private static readonly Lazy<FsyncCall> FsyncRaw = new(() =>
        Marshal.GetDelegateForFunctionPointer<FsyncCall>(NativeLibrary.GetExport(NativeLibrary.GetMainProgramHandle(), "fsync")));

    [DllImport(Libc, SetLastError = true, EntryPoint = "flock")]
    private static extern int FlockRaw(SafeFileHandle fd, int operation);

    /// <summary>Opens (creating with <paramref name="mode"/>) a file for reading and writing, never through a symbolic
    /// link at <paramref name="path"/> itself. Returns the errno on failure.</summary>
    internal static SafeFileHandle? OpenFileNoFollow(string path, int mode, out int errno) =>
        Open(path, RdWr | Create | NoFollow | CloseOnExec, mode, out errno);

    /// <summary>Opens a folder (not through a symbolic link) for flushing or locking.</summary>
    internal static SafeFileHandle? OpenDirectory(string path, out int errno) =>
        Open(path, RdOnly | DirectoryOnly | NoFollow | CloseOnExec, 0, out errno);

    private static SafeFileHandle? Open(string path, int flags, int mode, out int errno)
    {
        while (true)
        {
            int fd = OpenRaw(path, flags, mode);
            if (fd >= 0)
            {
                errno = 0;
                return new SafeFileHandle(fd, ownsHandle: true);
            }
            errno = Marshal.GetLastPInvokeError();
            if (errno != EINTR) return null;
        }
    }

    /// <summary>fsync; 0 or the errno.</summary>
    internal static int Fsync(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            while (true)
            {
                if (FsyncRaw.Value(fd) == 0) return 0;
                int errno = Marshal.GetLastPInvokeError();
                if (errno != EINTR) return errno;
            }
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>An exclusive flock that does not wait; 0 or the errno (<see cref="WouldBlock"/>: held elsewhere).</summary>
    internal static int TryLockExclusive(SafeFileHandle handle)
    {
        while (true)
        {
            if (FlockRaw(handle, LOCK_EX | LOCK_NB) == 0) return 0;
            int errno = Marshal.GetLastPInvokeError();
            if (errno != EINTR) return errno;
        }
    }

    /// <summary>The system's words for an errno.</summary>
    internal static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);
}
