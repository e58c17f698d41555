using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;

namespace Harvester.Game.State;

/// <summary>The flags and figures of the level being played, read and written by its components.</summary>
public sealed class LevelState
{
    /// <summary>The harvester answers to the drive input (false while selling, upgrading or in a menu).</summary>
    public bool IsControllable { get; set; } = true;
    public bool IsUpgrading { get; set; }
    public bool IsUpgradePurchased { get; set; }
    public bool IsSelling
    {
        get => isSelling;
        set
        {
            if (isSelling != value) PaidInSale = 0;
            SetSale(ref isSelling, value);
        }
    }
    public bool IsGrandMarket { get => isGrandMarket; set => SetSale(ref isGrandMarket, value); }

    /// <summary>Raised after <see cref="IsSelling"/> or <see cref="IsGrandMarket"/> changes; the market's effects follow it.</summary>
    public event Action? SaleChanged;

    private bool isSelling, isGrandMarket;

    /// <summary>Crops of the running sale that have paid at the drop point (0 between sales).</summary>
    public int PaidInSale { get; private set; }

    /// <summary>
    /// Crops a grand-market sale has paid for but the bin still counts: that sale empties the bin's counts only
    /// at its end, while the player sees them leave batch by batch.
    /// </summary>
    public int LeftBinInSale => isSelling && isGrandMarket ? PaidInSale : 0;

    /// <summary>Raised when a sold crop pays at the drop point, with the coins it paid.</summary>
    public event Action<int>? CropSold;

    public void ReportCropSold(int coins)
    {
        PaidInSale++;
        CropSold?.Invoke(coins);
    }

    /// <summary>Raised when a sale sends a storage slot off to the drop point, with the slot's index: its payment starts checking.</summary>
    public event Action<int>? SlotSent;

    public void ReportSlotSent(int slot) => SlotSent?.Invoke(slot);

    private void SetSale(ref bool flag, bool value)
    {
        if (flag == value) return;
        flag = value;
        SaleChanged?.Invoke();
    }

    /// <summary>
    /// Where sold crops fly to: the drop point of the market selling now ("CarrotTarget" at level start and at the
    /// grand market, "CarrotTarget2" at the local market).
    /// </summary>
    public Transform? SaleDropPoint { get; set; }

    /// <summary>Crops counted into the bin that are still flying to the storage; a sale waits until none is in flight.</summary>
    public int CropsInFlight { get; set; }
    /// <summary>How many crops the storage holds.</summary>
    public ProtectedInt Capacity { get; set; } = 100;
    /// <summary>Coins paid per crop sold.</summary>
    public int CropValue { get; set; } = 3;
}
