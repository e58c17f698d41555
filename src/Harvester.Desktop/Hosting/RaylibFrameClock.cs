using Harvester.Platform.Time;
using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>The native library's monotonic timer, which the window's frame loop measures frame times with.</summary>
internal sealed class RaylibFrameClock : IMonotonicClock
{
    public double Seconds => Raylib.GetTime();
}
