using System.Numerics;
using Harvester.Game.Content;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The hidden crop models of a storage slot, one per crop type (child index = crop type). They are built the
/// first time the slot takes a crop, not for all of the storage's slots when the level starts: most levels
/// fill a few hundred of them, and the level starts sooner without 9,000 objects nobody sees.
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
            r.MeshName = CropLooks.MeshName(type);
            r.CastsShadow = false;
        }
    }
}
