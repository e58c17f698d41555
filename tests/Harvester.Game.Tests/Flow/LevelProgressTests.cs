/*
 * Follows a level from the first harvested crop to the loading of the next one. Crops added to the
 * bin are counted per type, the LevelProgress bar turns the total into a share of the field, and
 * that share lights the stars and at 90% completes the level through GameManager and the protected
 * store. The later tests call GoToNextLevel on a booted world and check what is saved, reported
 * and shown while the scene changes, and that a level number out of range changes nothing.
 */
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Economy;

namespace Harvester.Game.Tests.Flow;

public class LevelProgressTests
{
    /// <summary>
    /// The field size is replaced after the level has loaded, so shares come out in round numbers
    /// whatever the real field holds; with 200 crops, one crop is half a percent.
    /// </summary>
    private static (MarketFixture F, LevelProgress Bar) Level(int totalCrops = 200)
    {
        var f = new MarketFixture();
        var bar = f.World.Engine.Objects.FindFirst<LevelProgress>()!;
        bar.FieldCropCount = totalCrops;
        return (f, bar);
    }

    /// <summary>Counts crops as taken in, as their flights begin; the counters see it in one frame, the bar in the next.</summary>
    private static void Harvest(MarketFixture f, int count)
    {
        f.World.Engine.CropBin.Add(CropType.Carrot, count);
        f.World.Frames(2);
    }

    /// <summary>
    /// The thresholds are inclusive: 120 / 200 = 60% lights the first star, 150 / 200 = 75% the
    /// second, and 180 / 200 = 90% the third along with completion. At 119 the share is 59.5% and
    /// nothing lights.
    /// </summary>
    [Theory]
    [InlineData(119, false, false, false)]
    [InlineData(120, true, false, false)]
    [InlineData(150, true, true, false)]
    [InlineData(180, true, true, true)]
    public void Stars_and_completion_follow_the_share_of_200(int harvested, bool star1, bool star2, bool complete)
    {
        var (f, bar) = Level();
        Harvest(f, harvested);
        Assert.Equal(star1, bar.StarImages[0]!.ActiveSelf);
        Assert.Equal(star2, bar.StarImages[1]!.ActiveSelf);
        Assert.Equal(complete, bar.StarImages[2]!.ActiveSelf);
        var gm = f.World.Engine.Objects.FindFirst<GameManager>()!;
        Assert.Equal(complete, (bool)gm.IsGameFinished);
        Assert.Equal(complete, gm.ProceedNextLevelText!.ActiveSelf);
        Assert.Equal(complete ? 1 : 0, f.World.Engine.ProtectedPrefs.GetInt(SavedKeys.FinishedLevel, 0));
        Assert.Equal(harvested / 200f, bar.FillImage!.FillAmount, 3);
    }

    [Fact]
    public void Completion_happens_once_and_the_finished_level_only_grows()
    {
        var (f, _) = Level();
        var store = f.World.Engine.ProtectedPrefs;
        store.SetInt(SavedKeys.FinishedLevel, 7);
        Harvest(f, 190);
        Assert.Equal(7, store.GetInt(SavedKeys.FinishedLevel, 0)); // level 1 completed: 7 stays
        // Put back to 0 so that a second completion would be visible as a 1. The next five crops
        // bring the share to 195 / 200, still above the threshold.
        store.SetInt(SavedKeys.FinishedLevel, 0);
        Harvest(f, 5);
        Assert.Equal(0, store.GetInt(SavedKeys.FinishedLevel, 0)); // no second completion in this scene
    }

    [Theory]
    [InlineData(MenuScreen.Settings)]
    [InlineData(MenuScreen.Pause)]
    [InlineData(MenuScreen.Shop)]
    [InlineData(MenuScreen.Map)]
    public void Crops_harvested_behind_another_screen_count_and_complete_the_level_there(MenuScreen screen)
    {
        var (f, bar) = Level();
        var menus = f.World.Engine.Objects.FindFirst<MenuManager>()!;
        var gm = f.World.Engine.Objects.FindFirst<GameManager>()!;
        menus.SelectMenu(screen);

        // Play goes on behind the screen: a full bin is sold at the grand market, then more is harvested.
        f.Store(100);
        f.World.Frames(2);
        f.DriveIntoGrandMarket();
        // Selling takes a number of frames, so the loop waits for the bin to empty and the sale to
        // end; the limit of 400 keeps a stuck sale from hanging the test, and the assertion after
        // it then fails.
        for (int i = 0; i < 400 && (f.World.Engine.Level.IsSelling || f.World.Engine.CropBin.FillLevel > 0); i++) f.World.Frames(1);
        Assert.Equal(0, f.World.Engine.CropBin.FillLevel);
        f.DriveAway();
        // The bin was emptied by the sale, but the harvest count was not: 100 carrots and 80
        // tomatoes make 180 of 200. Counting the bin's present content instead would give only 80.
        f.Store(80, CropType.Tomato);
        f.World.Frames(2);

        Assert.Equal(screen, menus.CurrentState);
        Assert.True(gm.IsGameFinished, "180 of 200 harvested behind the screen complete the level");
        Assert.Equal(1, f.World.Engine.ProtectedPrefs.GetInt(SavedKeys.FinishedLevel, 0));
        Assert.Equal(0.9f, bar.FillImage!.FillAmount, 3);

        menus.StartGame();
        f.World.Frames(1);
        var labels = f.World.Engine.Objects.FindByName("Crop Counters")!.Transform;
        var shown = new List<string>();
        for (int i = 0; i < labels.ChildCount; i++) shown.Add(labels.GetChild(i).SceneObject.GetComponentInChildren<Harvester.Platform.UI.TextLabel>()!.Text);
        // Labels are read after returning to the game, in child order, with carrots first and
        // tomatoes third. Counts are not cut off at the goal of 60.
        Assert.Equal(["100/60", "0/60", "80/60", "0/60", "0/60", "0/60"], shown);
    }

    [Fact]
    public void Advancing_saves_the_level_and_coins_reports_the_end_and_loads_the_level()
    {
        var world = new GameWorld();
        world.Boot();
        world.Frames(12);
        var f = world.Engine;
        Assert.Equal(BuildIndex.OfLevel(1), f.ActiveSceneIndex);
        var gm = f.Objects.FindFirst<GameManager>()!;
        f.Wallet.Balance = 55;
        // Cleared so that the events checked below come from advancing and not from booting or
        // starting level 1.
        world.Analytics.Events.Clear();
        gm.GoToNextLevel(4);
        Assert.Equal(4, f.ProtectedPrefs.GetInt(SavedKeys.CurrentScene, 0));
        Assert.Equal(1, f.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0));
        Assert.Contains(world.Analytics.Events, e => e.StartsWith("progression Complete 1 score="));
        // Checked before any frame runs: the saved level, the report and the loading screen come
        // with the call itself, while the scene changes in the next frame.
        var loading = f.Objects.FindByName(ObjectNames.WaitCanvas)!.GetChild(0);
        Assert.True(loading.ActiveSelf);
        world.Frames(1);
        // Level 4 has build index 5.
        Assert.Equal(5, f.ActiveSceneIndex);
        Assert.Equal(55, f.ProtectedPrefs.GetInt(SavedKeys.Coin, 0)); // saved at the frame's end, before the level loaded
        Assert.Equal(55, (int)f.Wallet.Balance);
        Assert.True(loading.ActiveSelf);        // still up while the new level settles
        world.Frames(30);
        Assert.False(loading.ActiveSelf);       // then hidden again
        Assert.NotNull(f.Objects.FindByName(ObjectNames.WaitCanvas)); // one wait canvas, kept
    }

    [Fact]
    public void Advancing_to_a_level_that_does_not_exist_leaves_this_one_as_it_was()
    {
        var world = new GameWorld();
        world.Boot();
        world.Frames(12);
        var engine = world.Engine;
        var gm = engine.Objects.FindFirst<GameManager>()!;
        var storage = engine.Objects.FindFirst<CropStorage>()!;
        // Leaves a crop in the bin, one in flight and coins in the wallet, so that a refused
        // advance which had already begun to sell or save would show up in the values below.
        engine.CropBin.Add(CropType.Carrot, 1);
        engine.Level.CropsInFlight++;
        storage.AddCrop(CropType.Carrot);
        engine.Wallet.Balance = 55;
        engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, 1);
        world.Analytics.Events.Clear();

        gm.GoToNextLevel(BuildIndex.LevelCount + 1);
        // Gives a wrongly requested scene load time to happen before the active scene is checked.
        world.Frames(5);

        var loading = engine.Objects.FindByName(ObjectNames.WaitCanvas)!.GetChild(0);
        Assert.False(loading.ActiveSelf);
        Assert.Equal(BuildIndex.OfLevel(1), engine.ActiveSceneIndex);
        Assert.Equal(1, engine.ProtectedPrefs.GetInt(SavedKeys.CurrentScene, 0));
        Assert.Equal(1, engine.CropBin.FillLevel);      // nothing sold
        Assert.Equal(55, (int)engine.Wallet.Balance);
        Assert.DoesNotContain(world.Analytics.Events, e => e.StartsWith("progression Complete"));
        Assert.Contains(world.Log.Messages, m => m.Contains("There is no level 41"));
    }
}
