using Harvester.Game.Upgrades;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Upgrades;

/// <summary>A stand-in for the power-ups that journals what the station does to them.</summary>
internal sealed class RecordingPowerUpControl : Component, IPowerUpStationControl
{
    public readonly List<string> Calls = new();
    private bool halted, width = true, strength = true;

    public bool IsHalted { get => halted; set { halted = value; Calls.Add("halted=" + value); } }
    public bool IsWidthUpgradeOn { get => width; set { width = value; Calls.Add("width=" + value); } }
    public bool IsStrengthUpgradeOn { get => strength; set { strength = value; Calls.Add("strength=" + value); } }
    public void DeleteWidth() => Calls.Add("DeleteWidth");
    public void DeleteStrength() => Calls.Add("DeleteStrength");
    public void CheckForActivePowerUps() => Calls.Add("CheckForActivePowerUps");
}
