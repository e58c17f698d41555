using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>Turns a crop group by a random whole number of degrees about y.</summary>
public sealed class CropGroupTurner : Component
{
    protected override void Created() => Apply(Transform, Engine.Random);

    public static void Apply(Transform group, Platform.Mathematics.GameRandom random) => group.Rotate(0f, random.Range(0, 360), 0f);
}
