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
    public bool IsSelling { get; set; }
    public bool IsGrandMarket { get; set; }
    /// <summary>Where cut crops fly to: the level's "CarrotTarget".</summary>
    public Transform? CropDropPoint { get; set; }
    public int MagnetFlightCount { get; set; }
    /// <summary>How many crops the storage holds.</summary>
    public ProtectedInt Capacity { get; set; } = 100;
    /// <summary>Coins paid per crop sold.</summary>
    public int CropValue { get; set; } = 3;
}
