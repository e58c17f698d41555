using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>Gives each crop model a random size and lean so the field looks grown, not placed.</summary>
public sealed class CropsRandomScale : Component
{
    public float minRandomValue = 0.5f;
    public float maxRandomValue = 1.5f;
    public float randomSize;

    protected override void Created()
    {
        var random = Engine.Random;
        randomSize = random.Range(minRandomValue, maxRandomValue);
        Transform.LocalScale = new System.Numerics.Vector3(randomSize);
        int y = random.Range(0, 360);
        int z = random.Range(-15, 15);
        Transform.Rotate(0f, y, z);
    }
}
