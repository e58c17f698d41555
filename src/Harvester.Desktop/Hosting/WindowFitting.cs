namespace Harvester.Desktop.Hosting;

/// <summary>The placement a window gets on the monitors it has: what it was asked for, made to lie on one of them.</summary>
public readonly record struct WindowFit(WindowPlacement Placement, ScreenArea Area, bool Shrunk);

/// <summary>
/// Places a window of a known size on its monitor. A remembered position is kept only while the whole window
/// still lies on a monitor there (monitors and sizes change between runs); otherwise the window is centred on
/// the monitor its corner was on, or the one it opened on. A window larger than that monitor is shrunk to fit,
/// keeping its aspect, so no part of the game's screen is out of sight.
/// </summary>
public static class WindowFitting
{
    /// <summary>The fitted placement, or null when there is no monitor to fit to.</summary>
    public static WindowFit? Fit(WindowPlacement placement, IReadOnlyList<ScreenArea> monitors, int currentMonitor)
    {
        if (monitors.Count == 0) return null;
        int width = placement.Width, height = placement.Height;

        if (placement.X is int x && placement.Y is int y)
        {
            foreach (var monitor in monitors)
            {
                if (monitor.Holds(x, y, width, height)) return new WindowFit(placement, monitor, false);
            }
        }

        var home = HomeMonitor(placement, monitors, currentMonitor);
        bool shrunk = width > home.Width || height > home.Height;
        if (shrunk) (width, height) = ShrinkToFit(width, height, home.Width, home.Height);
        var centred = placement with
        {
            Width = width,
            Height = height,
            X = home.X + (home.Width - width) / 2,
            Y = home.Y + (home.Height - height) / 2,
        };
        return new WindowFit(centred, home, shrunk);
    }

    private static ScreenArea HomeMonitor(WindowPlacement placement, IReadOnlyList<ScreenArea> monitors, int currentMonitor)
    {
        if (placement.X is int x && placement.Y is int y)
        {
            foreach (var monitor in monitors)
            {
                if (monitor.Contains(x, y)) return monitor;
            }
        }
        return monitors[currentMonitor >= 0 && currentMonitor < monitors.Count ? currentMonitor : 0];
    }

    /// <summary>The largest size of the same aspect that fits the area (integer arithmetic: no rounding past the edge).</summary>
    private static (int Width, int Height) ShrinkToFit(int width, int height, int areaWidth, int areaHeight)
    {
        // Width-bound when the window is relatively wider than the area.
        if ((long)width * areaHeight > (long)height * areaWidth)
        {
            return (areaWidth, Math.Max(1, (int)((long)height * areaWidth / width)));
        }
        return (Math.Max(1, (int)((long)width * areaHeight / height)), areaHeight);
    }
}
