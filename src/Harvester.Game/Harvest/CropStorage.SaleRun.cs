using System.Collections;
using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Routines;

namespace Harvester.Game.Harvest;

public sealed partial class CropStorage
{
    /// <summary>
    /// A sale's routine, made once with the storage and begun again for each sale: it waits until no crop flies
    /// to the bin, sends the slots off newest first, a batch a frame, waits for the last to arrive, and puts them
    /// back. A whole sale empties the bin at its end; a partial one takes each crop out of the bin as it leaves.
    /// </summary>
    private sealed class SaleRun(CropStorage storage) : IEnumerator
    {
        // Resumes the routine at the frame's routine walk, as the end of a nested wait would.
        private static readonly WaitUntil AtTheWalk = new(static () => true);

        private enum Step { Landings, Start, Sending, Ending, Done }

        private Step step = Step.Done;
        private bool partial;
        private int amount, total, next, last;
        private Vector3 savedScale;

        /// <summary>Begun and not yet ended (a sale stopped from outside stays so).</summary>
        public bool Busy { get; private set; }

        public object? Current { get; private set; }

        public SaleRun Begin(bool partial, int amount)
        {
            this.partial = partial;
            this.amount = amount;
            step = Step.Landings;
            Current = null;
            Busy = true;
            return this;
        }

        public bool MoveNext()
        {
            var engine = storage.Engine;
            switch (step)
            {
                case Step.Landings:
                    if (engine.Level.CropsInFlight > 0)
                    {
                        engine.Log.Info("magnet active: " + engine.Level.CropsInFlight);
                        Current = Wait.EndOfFrame;
                        return true;
                    }
                    step = Step.Start;
                    Current = AtTheWalk;
                    return true;
                case Step.Start:
                    var bin = engine.CropBin;
                    if (partial && amount >= bin.Landed) amount = bin.Landed;
                    total = bin.Landed;
                    next = total - 1;
                    last = partial ? total - amount - 1 : -1;
                    storage.EnsureSaleBuffers(Math.Max(total, storage.Slots.Length));
                    savedScale = next >= 0 ? storage.Slots[next].Transform.LocalScale : Vector3.One;
                    step = Step.Sending;
                    goto case Step.Sending;
                case Step.Sending:
                    if (next > last)
                    {
                        SendBatch();
                        Current = partial ? Wait.EndOfFrame : null;
                        return true;
                    }
                    step = Step.Ending;
                    Current = storage.AfterSaleWait;
                    return true;
                case Step.Ending:
                    End();
                    step = Step.Done;
                    Current = null;
                    Busy = false;
                    return false;
                default:
                    return false;
            }
        }

        private void SendBatch()
        {
            SlotSnap? batch = null;
            var bin = storage.Engine.CropBin;
            for (int n = 0; n < storage.SlotsSoldAtOnce && next > last; n++)
            {
                storage.SendSlot(next, snapping: partial, ref batch);
                if (partial)
                {
                    storage.sentInLocalSale++;
                    int type = storage.SlotCropTypes[next];
                    storage.SlotCropTypes.RemoveAt(next);
                    bin.Landed--;
                    bin.Add(type, -1);
                }
                next--;
            }
        }

        private void End()
        {
            storage.IsSaleRunning = false;
            if (partial)
            {
                storage.RestoreSlots(total - 1, total - amount, savedScale);
            }
            else
            {
                storage.SlotCropTypes.Clear();
                storage.Engine.CropBin.Reset();
                storage.RestoreSlots(total - 1, 0, savedScale);
            }
            storage.Engine.Level.IsSelling = false;
        }

        public void Reset() => Begin(partial, amount);
    }
}
