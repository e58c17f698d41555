/*
 * Checks how the storage's slots get the models that show landed crops: a builder adds them over
 * the first frames, and a crop landing earlier gets its model at once. Both tests load level 1 and
 * call AddCrop directly, setting the bin's Landed and the level's CropsInFlight first, because
 * these stand for the flight that normally comes before a landing.
 */
using Harvester.Game.Flow;
using Harvester.Game.Harvest;

namespace Harvester.Game.Tests.Harvest;

public class SlotModelsTests
{
    [Fact]
    public void Slot_models_are_built_over_the_first_frames_and_a_slot_used_early_gets_them_at_once()
    {
        var world = new GameWorld();
        Game.Ads.AdsManager.MakeIfNone(world.Engine);
        world.Engine.LoadSceneNow(BuildIndex.OfLevel(1));
        var storage = world.Engine.Objects.FindFirst<CropStorage>()!;
        var slots = storage.Slots;
        Assert.Equal(1500, slots.Length);
        Assert.All(slots, s => Assert.Equal(0, s.ChildCount)); // the level starts without them

        // A crop lands in a slot the builder has not reached yet: that slot gets its model there and then.
        world.Engine.CropBin.Landed = 1000;
        world.Engine.Level.CropsInFlight = 1;
        // Landed is the index of the slot to fill, so with 1000 the crop goes into slots[1000].
        storage.AddCrop(CropType.Corn);
        var early = slots[1000];
        Assert.Equal(1, early.ChildCount);
        Assert.Equal(CropType.Corn, SlotModels.Shown(early));
        // Shown gives -1 for a slot with no visible model; the neighbour has not been built yet.
        Assert.Equal(-1, SlotModels.Shown(slots[999]));

        // Division rounded up: at 40 slots a frame, 1500 slots would need (1500 + 39) / 40 = 38
        // frames, where plain division gives 37.
        int frames = (slots.Length + SlotModelsBuilder.SlotsPerFrame - 1) / SlotModelsBuilder.SlotsPerFrame;
        world.Frames(frames + 1);
        Assert.All(slots, s => Assert.Equal(1, s.ChildCount));
        // All slots now have a model, but only the one holding the corn is switched on.
        Assert.Equal(1, slots.Sum(s => Enumerable.Range(0, s.ChildCount).Count(i => s.GetChild(i).ActiveSelf)));
        Assert.False(storage.SceneObject.GetComponent<SlotModelsBuilder>()!.IsEnabled);
    }

    [Fact]
    public void A_slot_emptied_by_a_sale_shows_the_next_crop_that_lands_there_whatever_its_type()
    {
        var world = new GameWorld();
        Game.Ads.AdsManager.MakeIfNone(world.Engine);
        world.Engine.LoadSceneNow(BuildIndex.OfLevel(1));
        var storage = world.Engine.Objects.FindFirst<CropStorage>()!;
        var slot = storage.Slots[0];

        world.Engine.Level.CropsInFlight = 1;
        storage.AddCrop(CropType.Corn);
        Assert.Equal(CropType.Corn, SlotModels.Shown(slot));

        // What a sale's payment does at the drop point, then the bin starts over.
        slot.GetChild(0).SetActive(false);
        Assert.Equal(-1, SlotModels.Shown(slot));
        // Back to 0, so the next crop lands in slot 0 again.
        world.Engine.CropBin.Landed = 0;
        world.Engine.Level.CropsInFlight = 1;
        storage.AddCrop(CropType.Beetroot);
        Assert.Equal(CropType.Beetroot, SlotModels.Shown(slot));
        // Still one child: the new type does not pile a second model onto the slot.
        Assert.Equal(1, slot.ChildCount);
    }
}
