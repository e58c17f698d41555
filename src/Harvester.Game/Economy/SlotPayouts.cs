using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>
/// The storage slots' payments as one listener: they sleep between sales, and this wakes them all when a sale
/// starts, so that 1,500 slots cost nothing while the harvester drives and cuts.
/// </summary>
public sealed class SlotPayouts : Component
{
    /// <summary>One per storage slot, set by the storage builder.</summary>
    public SlotPayout[] Payouts = [];

    private Action? saleChanged;

    protected override void Created() => saleChanged = WakeOnSale;

    protected override void Enabled() => Engine.Level.SaleChanged += saleChanged;

    protected override void Disabled() => Engine.Level.SaleChanged -= saleChanged;

    private void WakeOnSale()
    {
        if (!Engine.Level.IsSelling) return;
        foreach (var payout in Payouts) payout.Wake();
    }
}
