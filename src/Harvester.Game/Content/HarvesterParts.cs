using Harvester.Game.Harvest;
using Harvester.Game.Vehicle;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>What the harvester builder made, for the other builders to wire to.</summary>
internal sealed record HarvesterParts(
    SceneObject Root,
    VehicleController Vehicle,
    CuttingEffects Effects,
    CropStorage Storage,
    Transform PackingZone,
    AudioSource CutSound);
