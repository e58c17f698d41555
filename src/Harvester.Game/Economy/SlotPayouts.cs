using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>
/// The storage slots' payments as one listener: they sleep between sales, and this wakes a slot's payment when a
/// sale sends that slot off, so that of 1,500 slots only those being sold do any work.
/// </summary>
public sealed class SlotPayouts : Component
{
    /// <summary>One per storage slot, by slot index, set by the storage builder.</summary>
    public SlotPayout[] Payouts = [];

    private Action<int>? slotSent;

    protected override void Created() => slotSent = WakeSent;

    protected override void Enabled() => Engine.Level.SlotSent += slotSent;

    protected override void Disabled() => Engine.Level.SlotSent -= slotSent;

    private void WakeSent(int slot)
    {
        if ((uint)slot < (uint)Payouts.Length) Payouts[slot].Wake();
    }
}
