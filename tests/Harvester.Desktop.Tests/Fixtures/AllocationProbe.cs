using Harvester.Platform.Scenes;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>
/// Measures what the frame loop allocates on its thread between two frames, from one <see cref="Frame"/> hook
/// to a later one: everything the host, engine and renderer do in between is inside the window.
/// </summary>
public sealed class AllocationProbe : Component
{
    public int FromFrame { get; set; } = 20;

    public int ToFrame { get; set; } = 80;

    public long? AllocatedBytes { get; private set; }

    private int frames;
    private long start;

    protected override void Frame()
    {
        frames++;
        if (frames == FromFrame) start = GC.GetAllocatedBytesForCurrentThread();
        if (frames == ToFrame) AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
