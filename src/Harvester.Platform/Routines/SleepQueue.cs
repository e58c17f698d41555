using Harvester.Platform.Scenes;

namespace Harvester.Platform.Routines;

/// <summary>
/// Routines asleep in a timed wait, ordered by the clock reading at which they wake (then by start order):
/// a binary heap, so a frame looks only at the routines that wake in it.
/// </summary>
internal sealed class SleepQueue
{
    private (double WakeAt, long Order, Routine Routine)[] items = new (double, long, Routine)[16];

    public int Count { get; private set; }

    public void EnsureCapacity(int capacity)
    {
        if (items.Length < capacity) Array.Resize(ref items, Math.Max(capacity, items.Length * 2));
    }

    public void Push(double wakeAt, Routine r)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        int i = Count++;
        items[i] = (wakeAt, r.Order, r);
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Before(items[i], items[parent])) break;
            (items[i], items[parent]) = (items[parent], items[i]);
            i = parent;
        }
    }

    /// <summary>Takes the next routine whose wake reading is at most <paramref name="clock"/>; false when none is.</summary>
    public bool TryPopDue(double clock, out Routine routine)
    {
        if (Count == 0 || items[0].WakeAt > clock)
        {
            routine = null!;
            return false;
        }
        routine = items[0].Routine;
        int last = --Count;
        items[0] = items[last];
        items[last] = default;
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < Count && Before(items[l], items[m])) m = l;
            if (r < Count && Before(items[r], items[m])) m = r;
            if (m == i) break;
            (items[i], items[m]) = (items[m], items[i]);
            i = m;
        }
        return true;
    }

    /// <summary>Every routine in the queue, in no particular order.</summary>
    public Routine At(int i) => items[i].Routine;

    private static bool Before(in (double WakeAt, long Order, Routine) a, in (double WakeAt, long Order, Routine) b) =>
        a.WakeAt < b.WakeAt || (a.WakeAt == b.WakeAt && a.Order < b.Order);
}
