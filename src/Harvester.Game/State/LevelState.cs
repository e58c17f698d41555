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
    public bool IsSelling { get => isSelling; set => SetSale(ref isSelling, value); }
    public bool IsGrandMarket { get => isGrandMarket; set => SetSale(ref isGrandMarket, value); }

    /// <summary>Raised after <see cref="IsSelling"/> or <see cref="IsGrandMarket"/> changes; the market's effects follow it.</summary>
    public event Action? SaleChanged;

    private bool isSelling, isGrandMarket;

    private void SetSale(ref bool flag, bool value)
    {
        if (flag == value) return;
        flag = value;
        SaleChanged?.Invoke();
    }

    /// <summary>Where cut crops fly to: the level's "CarrotTarget".</summary>
    public Transform? CropDropPoint { get; set; }
    public int MagnetFlightCount { get; set; }
    /// <summary>How many crops the storage holds.</summary>
    public ProtectedInt Capacity { get; set; } = 100;
    /// <summary>Coins paid per crop sold.</summary>
    public int CropValue { get; set; } = 3;
}
