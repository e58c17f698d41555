using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The random look of a whole field in one creation call: each crop is turned as <see cref="CarrotParentRotater"/>
/// turns a group, and its model sized and leaned as <see cref="CropsRandomScale"/> does, crop after crop in
/// planting order, drawing the same random numbers in the same order as a component per crop would, without
/// two components and their creation calls on each of thousands of crops.
/// </summary>
public sealed class CropFieldLooks : Component
{
    public Transform[] crops = [];
    public Transform[] models = [];
    public float minRandomValue = 0.5f;
    public float maxRandomValue = 1.5f;

    protected override void Created()
    {
        var random = Engine.Random;
        int n = Math.Min(crops.Length, models.Length);
        for (int i = 0; i < n; i++)
        {
            CarrotParentRotater.Apply(crops[i], random);
            CropsRandomScale.Apply(models[i], random, minRandomValue, maxRandomValue);
        }
    }
}
