using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The random look of a whole field in one creation call: each crop is turned as <see cref="CropGroupTurner"/>
/// turns a group, and its model sized and leaned as <see cref="CropRandomSize"/> does, crop after crop in
/// planting order, drawing the same random numbers in the same order as a component per crop would, without
/// two components and their creation calls on each of thousands of crops.
/// </summary>
public sealed class CropFieldLooks : Component
{
    public Transform[] Crops = [];
    public Transform[] Models = [];
    public float MinRandomValue = 0.5f;
    public float MaxRandomValue = 1.5f;

    protected override void Created()
    {
        var random = Engine.Random;
        int n = Math.Min(Crops.Length, Models.Length);
        for (int i = 0; i < n; i++)
        {
            CropGroupTurner.Apply(Crops[i], random);
            CropRandomSize.Apply(Models[i], random, MinRandomValue, MaxRandomValue);
        }
    }
}
