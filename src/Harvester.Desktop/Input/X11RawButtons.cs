using System.Runtime.InteropServices;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Input;

/// <summary>
/// Every mouse button press and release on an X11 display, in order, from a connection of our own. The
/// window library only reports the button state once per frame, so a click whose press and release land
/// inside one frame (a touchpad tap, a slow frame) never shows in that state; the X server's raw input
/// events keep each change. Raw events come for the whole display, without a place: the backend decides
/// whether a press belongs to the game's window.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    public const int LeftButton = 1;
    public const int MiddleButton = 2;
    public const int RightButton = 3;

    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventSize = 24 * 8; // an XEvent is a union of 24 longs

    // Offsets into the generic event cookie and the raw event it carries (LP64).
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private IntPtr display;
    private readonly int opcode;
    private byte* eventBuffer;

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>A connection to the display the window is on, or null (with one log line) where there is none.</summary>
    public static X11RawButtons? TryOpen(ILog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                log.Info("Mouse buttons are read once per frame: the X display could not be opened for input events.");
                return null;
            }
            string? refusal = Select(display, out int opcode);
            if (refusal is not null)
            {
                XCloseDisplay(display);
                log.Info($"Mouse buttons are read once per frame: {refusal}.");
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Mouse buttons are read once per frame: the X input libraries are missing ({e.Message}).");
            return null;
        }
    }

    private static string? Select(IntPtr display, out int opcode)
    {
        opcode = 0;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (XQueryExtension(display, name, out opcode, out _, out _) == 0) return "the X server has no input extension";
        }
        // 2.1 or later delivers raw events to every client that asks, even while another holds a grab (the
        // window library takes one from each press to its release).
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            return "the X input extension is older than 2.1";

        byte* mask = stackalloc byte[4];
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        EventMask selection = new() { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0) return "raw input events could not be selected";
        XFlush(display);
        return null;
    }

    /// <summary>The next button change since the last call, oldest first; false when none is waiting.</summary>
    public bool TryNext(out int button, out bool down)
    {
        button = 0;
        down = false;
        if (display == IntPtr.Zero) return false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (*(int*)eventBuffer != GenericEvent || *(int*)(eventBuffer + CookieExtension) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                int type = *(int*)(eventBuffer + CookieEventType);
                if (type != RawButtonPress && type != RawButtonRelease) continue;
                byte* data = *(byte**)(eventBuffer + CookieData);
                if (data is null) continue;
                button = *(int*)(data + RawDetail);
                down = type == RawButtonPress;
                return true;
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
        return false;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
        if (eventBuffer is not null)
        {
            NativeMemory.Free(eventBuffer);
            eventBuffer = null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* xevent);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
