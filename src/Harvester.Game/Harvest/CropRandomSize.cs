using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>Gives each crop model a random size and lean so the field looks grown, not placed.</summary>
public sealed class CropRandomSize : Component
{
    public float MinRandomValue = 0.5f;
    public float MaxRandomValue = 1.5f;
    public float RandomSize;

    protected override void Created() => RandomSize = Apply(Transform, Engine.Random, MinRandomValue, MaxRandomValue);

    /// <summary>The look itself, for one crop model: a size in [min, max], then y and z leans in that order. Returns the size.</summary>
    public static float Apply(Transform model, Platform.Mathematics.GameRandom random, float min, float max)
    {
        float size = random.Range(min, max);
        model.LocalScale = new System.Numerics.Vector3(size);
        int y = random.Range(0, 360);
        int z = random.Range(-15, 15);
        model.Rotate(0f, y, z);
        return size;
    }
}
