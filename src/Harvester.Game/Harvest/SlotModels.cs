using System.Numerics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The hidden crop model of a storage slot: one child whose renderer takes the mesh of the crop that lands
/// there (a slot holds one crop at a time, so one model serves every crop type). The models are not built
/// with the level, whose start would wait for 1,500 objects nobody sees yet: <see cref="SlotModelsBuilder"/>
/// builds them over the first frames, and a slot that takes a crop before its turn gets its model then.
/// </summary>
public static class SlotModels
{
    public const float CropScale = 0.36f;

    /// <summary>Builds the model under <paramref name="slot"/> unless it has it already.</summary>
    public static void Ensure(SceneObject slot)
    {
        if (slot.ChildCount > 0) return;
        var model = slot.Engine.CreateObject("Crop", slot, active: false);
        model.Transform.LocalScale = new Vector3(CropScale);
        var r = model.AddComponent<MeshRenderer>();
        r.MeshName = CropType.All[CropType.Carrot].Model;
        r.CastsShadow = false;
    }

    /// <summary>The slot's model object (built if it was not yet).</summary>
    public static SceneObject Model(SceneObject slot)
    {
        Ensure(slot);
        return slot.GetChild(0);
    }

    /// <summary>Shows a crop of <paramref name="cropType"/> in the slot.</summary>
    public static void Show(SceneObject slot, int cropType)
    {
        var model = Model(slot);
        model.GetComponent<MeshRenderer>()!.MeshName = CropType.All[cropType].Model;
        model.SetActive(true);
    }

    /// <summary>The crop type the slot's model shows, or -1 while it shows none.</summary>
    public static int Shown(SceneObject slot)
    {
        if (slot.ChildCount == 0 || !slot.GetChild(0).ActiveSelf) return -1;
        string? mesh = slot.GetChild(0).GetComponent<MeshRenderer>()!.MeshName;
        for (int type = 0; type < CropType.Count; type++)
        {
            if (CropType.All[type].Model == mesh) return type;
        }
        return -1;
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
