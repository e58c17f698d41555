using System.Collections;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Diagnostics;

public class AllocationLedgerTests
{
    private const int HookArray = 4000;
    private const int RoutineArray = 9000;

    private sealed class Allocator : Component
    {
        public object? Kept;

        protected internal override void Frame()
        {
            Kept = new byte[HookArray];
            if (Engine.Time.FrameCount == 2) StartRoutine(Later());
        }

        private IEnumerator Later()
        {
            yield return null;
            Kept = new byte[RoutineArray];
        }
    }

    private sealed class Quiet : Component
    {
        protected internal override void Frame() { }
    }

    [Fact]
    public void Each_hook_and_routine_step_is_charged_its_own_bytes_and_the_entries_add_up_to_the_frames()
    {
        var world = new TestWorld(e =>
        {
            e.CreateObject("a").AddComponent<Allocator>();
            e.CreateObject("q").AddComponent<Quiet>();
        });
        world.Frames(2);
        var ledger = new AllocationLedger();
        world.Engine.Ledger = ledger;
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(4);
        long measured = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Engine.Ledger = null;

        var entries = ledger.Entries();
        var hook = Assert.Single(entries, e => e.Where == "Frame" && e.Owner == typeof(Allocator));
        Assert.Equal(4, hook.Calls);
        // The hook's own arrays (and the routine it started, whose first step runs at once and allocates nothing),
        // but not the routine's later step, which is an entry of its own.
        Assert.InRange(hook.Bytes, 4 * HookArray, 4 * HookArray + 4096);
        var step = Assert.Single(entries, e => e.Where == "routine step" && e.Owner == typeof(Allocator) && e.Bytes > 0);
        Assert.InRange(step.Bytes, RoutineArray, RoutineArray + 256);
        Assert.DoesNotContain(entries, e => e.Owner == typeof(Quiet));
        // Nothing is counted twice, nor lost: the ledger is the frames' whole.
        Assert.Equal(measured, ledger.Total());
    }

    [Fact]
    public void Rewind_forgets_what_came_after_the_mark()
    {
        var ledger = new AllocationLedger();
        long a = ledger.Enter();
        GC.KeepAlive(new byte[1000]);
        ledger.Leave(a, "first");
        ledger.Mark();
        long b = ledger.Enter();
        GC.KeepAlive(new byte[1000]);
        ledger.Leave(b, "second");
        long c = ledger.Enter();
        GC.KeepAlive(new byte[1000]);
        ledger.Leave(c, "first");
        ledger.Rewind();

        var entry = Assert.Single(ledger.Entries());
        Assert.Equal("first", entry.Where);
        Assert.Equal(1, entry.Calls);
        Assert.InRange(entry.Bytes, 1000, 1100);
    }
}
