namespace Harvester.Game.Harvest;

/// <summary>What the capacity display needs of the power-ups: whether the capacity power-up is in force.</summary>
public interface ICapacityPowerUp
{
    bool IsCapacityOn { get; }
}
