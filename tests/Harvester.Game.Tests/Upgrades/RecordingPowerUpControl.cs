using Harvester.Game.Upgrades;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Upgrades;

/// <summary>A stand-in for the power-ups that journals what the station does to them.</summary>
internal sealed class RecordingPowerUpControl : Component, IPowerUpStationControl
{
    public readonly List<string> Calls = new();

    public void SuspendPowerUps() => Calls.Add("SuspendPowerUps");
    public void CheckForActivePowerUps() => Calls.Add("CheckForActivePowerUps");
}
