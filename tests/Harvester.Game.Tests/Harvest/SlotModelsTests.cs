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

        // A crop lands in a slot the builder has not reached yet: that slot gets its models there and then.
        world.Engine.CropBin.Landed = 1000;
        world.Engine.Level.CropsInFlight = 1;
        storage.AddCrop(CropType.Corn);
        var early = slots[1000];
        Assert.Equal(CropType.Count, early.ChildCount);
        Assert.True(early.GetChild(CropType.Corn).ActiveSelf);
        Assert.False(early.GetChild(CropType.Carrot).ActiveSelf);

        int frames = (slots.Length + SlotModelsBuilder.SlotsPerFrame - 1) / SlotModelsBuilder.SlotsPerFrame;
        world.Frames(frames + 1);
        Assert.All(slots, s => Assert.Equal(CropType.Count, s.ChildCount));
        Assert.Equal(1, slots.Sum(s => Enumerable.Range(0, s.ChildCount).Count(i => s.GetChild(i).ActiveSelf)));
        Assert.False(storage.SceneObject.GetComponent<SlotModelsBuilder>()!.IsEnabled);
    }
}
