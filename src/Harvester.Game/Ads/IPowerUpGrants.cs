namespace Harvester.Game.Ads;

/// <summary>The power-up timers' grants that a rewarded video for a power-up placement starts.</summary>
public interface IPowerUpGrants
{
    void StrengthPowerUpTaken();
    void WidthPowerUpTaken();
    void MagnetPowerUpTaken();
    void CapacityPowerUpTaken();
}
