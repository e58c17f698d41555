using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// The game's icon on its window, for the task bar and the window switcher (a Windows executable built on Linux
/// carries no icon of its own). macOS takes the bundle's icon instead and ignores this.
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "harvester-icon.png";

    public static void Apply(ILog log)
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            log.Warning($"The window icon {FileName} could not be read; the window keeps the system's icon.");
            return;
        }
        // Uncompressed 8-bit RGBA is the only form the window system takes.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
