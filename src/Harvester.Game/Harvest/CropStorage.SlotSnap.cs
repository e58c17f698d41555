using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

public sealed partial class CropStorage
{
    // Enough snaps for the batches of one flight's duration at 60 frames a second; more are made if ever needed.
    private const int SnapsMade = 24;

    private readonly List<SlotSnap> snaps = new(SnapsMade);
    private int nextSnap;

    private SlotSnap NextSnap()
    {
        for (int k = 0; k < snaps.Count; k++)
        {
            var s = snaps[(nextSnap + k) % snaps.Count];
            if (s.Busy) continue;
            nextSnap = (nextSnap + k + 1) % snaps.Count;
            return s;
        }
        var made = new SlotSnap(this);
        snaps.Add(made);
        return made;
    }

    /// <summary>
    /// The end of one batch's flight: after the flight's time, each slot of the batch (consecutive slots, newest
    /// first) is put exactly on the drop point. Its routine is made with the storage and begun again for each batch.
    /// </summary>
    private sealed class SlotSnap
    {
        private readonly CropStorage storage;
        private readonly DelayedCall routine;
        private int firstSlot, count;
        private Transform target = null!;

        public SlotSnap(CropStorage storage)
        {
            this.storage = storage;
            routine = new DelayedCall(null!, Snap);
        }

        public bool Busy => routine.Busy;

        public IEnumerator Begin(int index, Transform target, Wait wait)
        {
            firstSlot = index;
            count = 1;
            this.target = target;
            return routine.Begin(wait);
        }

        /// <summary>Takes the next slot of the same batch: the one below the last taken, bound for the same point.</summary>
        public bool Takes(int index, Transform destination)
        {
            if (!routine.Busy || index != firstSlot - count || !ReferenceEquals(destination, target)) return false;
            count++;
            return true;
        }

        private void Snap()
        {
            for (int k = 0; k < count; k++)
            {
                var go = storage.Slots[firstSlot - k];
                if (go.IsAlive && target.SceneObject.IsAlive) go.Transform.Position = target.Position;
            }
            target = null!;
        }
    }
}
