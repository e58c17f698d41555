using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>Every level holds one of these: it empties the engine's <see cref="CropBin"/> when the level is created.</summary>
public sealed class CropBinReset : Component
{
    protected override void Created() => Engine.CropBin.Reset();
}
