using Harvester.Platform.Scenes;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>
/// Measures what the frame loop allocates on its thread between two frames, from one <see cref="Frame"/> hook
/// to a later one: everything the host, engine and renderer do in between is inside the window. The span is
/// cut into windows of <see cref="WindowFrames"/> frames and the cleanest one counts: an allocation in every
/// frame shows in each window, while a one-off event (a service answer arriving) leaves the others clean.
/// </summary>
public sealed class AllocationProbe : Component
{
    public int FromFrame { get; set; } = 20;

    public int ToFrame { get; set; } = 80;

    public int WindowFrames { get; set; } = 10;

    public long? AllocatedBytes { get; private set; }

    private int frames;
    private long windowStart;

    protected override void Frame()
    {
        frames++;
        if (frames < FromFrame || frames > ToFrame) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (frames == FromFrame)
        {
            windowStart = now;
            return;
        }
        if ((frames - FromFrame) % WindowFrames == 0)
        {
            long bytes = now - windowStart;
            AllocatedBytes = AllocatedBytes is null ? bytes : Math.Min(AllocatedBytes.Value, bytes);
            windowStart = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
