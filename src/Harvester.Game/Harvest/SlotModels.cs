using System.Numerics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The hidden crop models of a storage slot, one per crop type (child index = crop type). They are not built
/// with the level, whose start would wait for 9,000 objects nobody sees yet: <see cref="SlotModelsBuilder"/>
/// builds them over the first frames, and a slot that takes a crop before its turn gets them then.
/// </summary>
public static class SlotModels
{
    public const float CropScale = 0.36f;

    /// <summary>Builds the models under <paramref name="slot"/> unless it has them already.</summary>
    public static void Ensure(SceneObject slot)
    {
        if (slot.ChildCount > 0) return;
        var engine = slot.Engine;
        for (int type = 0; type < CropType.Count; type++)
        {
            var model = engine.CreateObject(CropType.Name(type), slot, active: false);
            model.Transform.LocalScale = new Vector3(CropScale);
            var r = model.AddComponent<MeshRenderer>();
            r.MeshName = CropType.All[type].Model;
            r.CastsShadow = false;
        }
    }
}

/// <summary>
/// Builds the storage slots' crop models a few slots a frame from the level's first frame on, in filling
/// order, so that they exist before the first crop lands (which takes seconds of play) without holding up
/// the level's start; then it switches itself off and costs nothing.
/// </summary>
public sealed class SlotModelsBuilder : Component
{
    /// <summary>Slots given their models per frame: 1,500 slots are ready in about a second and a half.</summary>
    public const int SlotsPerFrame = 16;

    public CropStorage? Storage;
    private int next;

    protected override void Frame()
    {
        var slots = Storage?.Slots;
        if (slots is null || next >= slots.Length)
        {
            IsEnabled = false;
            return;
        }
        int end = Math.Min(slots.Length, next + SlotsPerFrame);
        for (; next < end; next++) SlotModels.Ensure(slots[next]);
    }
}
