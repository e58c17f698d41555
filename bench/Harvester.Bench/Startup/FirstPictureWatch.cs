using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Harvester.Bench.Startup;

/// <summary>
/// Times a program from its launch to the first picture it shows, from outside the process: watches the X
/// server for the first top-level window mapped after the launch and polls a patch of its middle until a
/// pixel is no longer black (a window shows black until its first frame is presented).
/// </summary>
internal sealed class FirstPictureWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int MapNotify = 19;
    private const nint SubstructureNotifyMask = 1 << 19;
    private const int ZPixmap = 2;
    private const int Patch = 16;

    private readonly IntPtr display;
    private readonly nuint root;
    // Kept alive: a window gone between the poll and the grab must not end this process.
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

    public FirstPictureWatch()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display; run under xvfb-run");
        XSetErrorHandler(IgnoreErrors);
        root = XDefaultRootWindow(display);
        XSelectInput(display, root, SubstructureNotifyMask);
    }

    /// <summary>Starts the program and returns the milliseconds to its first picture; the process is left running.</summary>
    public double Launch(ProcessStartInfo start, out Process process, int timeoutMs = 30_000)
    {
        XSync(display, 1); // forget windows mapped before this launch
        var clock = Stopwatch.StartNew();
        process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        nuint window = 0;
        var ev = new byte[192];
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                if (window == 0 && BitConverter.ToInt32(ev, 0) == MapNotify) window = (nuint)BitConverter.ToUInt64(ev, 40);
            }
            if (window != 0 && ShowsPicture(window)) return clock.Elapsed.TotalMilliseconds;
            if (process.HasExited) throw new InvalidOperationException($"{start.FileName} exited ({process.ExitCode}) before showing a picture");
            Thread.Sleep(1);
        }
        throw new TimeoutException($"{start.FileName} showed no picture within {timeoutMs} ms");
    }

    private bool ShowsPicture(nuint window)
    {
        if (XGetWindowAttributes(display, window, out var attributes) == 0 || attributes.MapState != 2) return false;
        int x = Math.Max(0, attributes.Width / 2 - Patch / 2), y = Math.Max(0, attributes.Height / 2 - Patch / 2);
        IntPtr image = XGetImage(display, window, x, y, Patch, Patch, ~0UL, ZPixmap);
        if (image == IntPtr.Zero) return false;
        try
        {
            IntPtr data = Marshal.ReadIntPtr(image, 16);
            int bytesPerLine = Marshal.ReadInt32(image, 44);
            for (int row = 0; row < Patch; row++)
            {
                for (int i = 0; i < Patch * 4; i += 4)
                {
                    // 32-bit pixels; the fourth byte is padding.
                    int at = row * bytesPerLine + i;
                    if ((Marshal.ReadInt32(data, at) & 0xFFFFFF) != 0) return true;
                }
            }
            return false;
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual;
        public nuint Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nuint Colormap;
        public int MapInstalled, MapState;
        public IntPtr AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, nuint window, IntPtr mask);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte[] ev);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, nuint window, out WindowAttributes attributes);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, nuint window, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
}
