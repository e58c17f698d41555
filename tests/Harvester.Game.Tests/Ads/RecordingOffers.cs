using Harvester.Game.Ads;
using Harvester.Game.PowerUps;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Ads;

/// <summary>
/// Stand-ins for the offering components: each implements its placement's interface and writes what it
/// is told into a shared journal (the analytics record), so the order of reports and grants shows.
/// </summary>
internal abstract class RecordingOffer : Component, IAdWatchedTarget
{
    public List<string> Journal = new();

    protected abstract string Label { get; }

    public void AdWatched(bool success) => Journal.Add($"{Label}.AdWatched({success})");
}

internal sealed class SpeedOffer : RecordingOffer, ISpeedUpgradeOffer
{
    protected override string Label => "speed";
}

internal sealed class StrengthOffer : RecordingOffer, IStrengthUpgradeOffer
{
    protected override string Label => "strength";
}

internal sealed class WidthOffer : RecordingOffer, IWidthUpgradeOffer
{
    protected override string Label => "width";
}

internal sealed class CapacityOffer : RecordingOffer, ICapacityUpgradeOffer
{
    protected override string Label => "capacity";
}

internal sealed class LocalMarketUpgradeOffer : RecordingOffer, ILocalMarketUpgradeOffer
{
    protected override string Label => "localFarm";
}

internal sealed class LocalMarketActivationOffer : RecordingOffer, ILocalMarketActivationOffer
{
    protected override string Label => "activateLocalFarm";
}

internal sealed class RecordingPowerUps : Component, IPowerUpGrants
{
    public List<string> Journal = new();

    // Journalled by the type's constant name, so the dispatch tests read the same whatever the row's labels.
    private static readonly string[] Names = ["Strength", "Width", "Magnet", "Capacity"];

    public void Take(PowerUpKind kind) => Journal.Add($"powerUps.{Names[kind.Number]}");
}
