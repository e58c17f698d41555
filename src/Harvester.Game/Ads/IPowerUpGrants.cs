using Harvester.Game.PowerUps;

namespace Harvester.Game.Ads;

/// <summary>The power-up timers' grant that a rewarded video for a power-up placement starts.</summary>
public interface IPowerUpGrants
{
    /// <summary>A grant of one power-up type, whichever row it is.</summary>
    void Take(PowerUpKind kind);
}
