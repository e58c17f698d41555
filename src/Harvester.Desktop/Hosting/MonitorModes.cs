using System.Runtime.InteropServices;
using Harvester.Game.Settings;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// The resolutions a monitor offers, for the graphics page. The window library names only the monitor's
/// current size, so the list comes from the system: the X server's screen sizes on Linux, the display
/// settings on Windows; elsewhere (or when the system does not answer) the usual sizes that fit the monitor.
/// Sizes under the window's minimum are left out.
/// </summary>
internal static unsafe class MonitorModes
{
    /// <summary>The usual screen sizes, offered where the system lists none.</summary>
    public static readonly Resolution[] Usual =
    [
        new(1024, 576), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080),
        new(2560, 1440), new(3200, 1800), new(3840, 2160),
    ];

    /// <summary>The modes of a monitor of <paramref name="monitor"/>'s size, smallest first, the monitor's own size among them.</summary>
    public static IReadOnlyList<Resolution> For(Resolution monitor)
    {
        IEnumerable<Resolution> listed;
        try
        {
            listed = OperatingSystem.IsWindows() ? WindowsModes() : OperatingSystem.IsLinux() ? X11Sizes() : [];
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            listed = [];
        }
        return Choose(listed, monitor);
    }

    /// <summary>The listed sizes that fit the monitor and the window's minimum, else the usual ones that do; always the monitor's own.</summary>
    public static IReadOnlyList<Resolution> Choose(IEnumerable<Resolution> listed, Resolution monitor)
    {
        bool Fits(Resolution r) =>
            r.Width >= WindowHost.MinimumWidth && r.Height >= WindowHost.MinimumHeight && r.Width <= monitor.Width && r.Height <= monitor.Height;
        var modes = new HashSet<Resolution>(listed.Where(Fits));
        if (modes.Count <= 1) modes.UnionWith(Usual.Where(Fits));
        if (monitor.Width > 0 && monitor.Height > 0) modes.Add(monitor);
        return modes.OrderBy(r => r.Pixels).ThenBy(r => r.Width).ToArray();
    }

    private const string X11 = "libX11.so.6";
    private const string Xrandr = "libXrandr.so.2";

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenSize
    {
        public int Width, Height, MillimetresWide, MillimetresHigh;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(Xrandr)] private static extern ScreenSize* XRRSizes(IntPtr display, int screen, out int count);

    private static List<Resolution> X11Sizes()
    {
        var sizes = new List<Resolution>();
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return sizes;
        try
        {
            var list = XRRSizes(display, XDefaultScreen(display), out int count);
            for (int i = 0; list is not null && i < count; i++) sizes.Add(new Resolution(list[i].Width, list[i].Height));
        }
        finally
        {
            XCloseDisplay(display);
        }
        return sizes;
    }

    // The wide form of the display settings record: its size, and the picture size at its fixed places.
    private const int DevModeSize = 220;
    private const int DevModeSizeField = 68;
    private const int DevModeWidthField = 172;
    private const int DevModeHeightField = 176;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int EnumDisplaySettingsW(IntPtr deviceName, int modeNumber, byte* devMode);

    private static List<Resolution> WindowsModes()
    {
        var sizes = new List<Resolution>();
        byte* mode = stackalloc byte[DevModeSize];
        for (int i = 0; i < 4096; i++)
        {
            new Span<byte>(mode, DevModeSize).Clear();
            *(ushort*)(mode + DevModeSizeField) = DevModeSize;
            if (EnumDisplaySettingsW(IntPtr.Zero, i, mode) == 0) break;
            sizes.Add(new Resolution(*(int*)(mode + DevModeWidthField), *(int*)(mode + DevModeHeightField)));
        }
        return sizes;
    }
}
