/*
 * Checks which scene the game is in after a given number of frames, and what the level data and
 * the level scenes must hold. The scene tests make a GameWorld, Boot it or start straight in a
 * level, and step it by whole frames, so the frame counts are exact. Saved values have to be
 * written before Boot, because the start-up scene picks the level from them. The LevelCatalog
 * tests need no engine and work on JSON text or the built-in data.
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Flow;

public class SceneFlowTests
{
    /// <summary>
    /// The splash gives way on the fifth frame after Boot and the start-up scene on the fourth
    /// after that, so level 1 is active after nine. Each change is checked on both sides, so one
    /// frame early or late fails.
    /// </summary>
    [Fact]
    public void Splash_shows_four_frames_then_the_start_up_scene_forwards_after_three()
    {
        var world = new GameWorld();
        world.Boot();
        Assert.Equal(BuildIndex.Splash, world.Engine.ActiveSceneIndex);
        world.Frames(4);
        Assert.Equal(BuildIndex.Splash, world.Engine.ActiveSceneIndex);
        world.Frames(1);
        Assert.Equal(BuildIndex.Startup, world.Engine.ActiveSceneIndex);
        world.Frames(3);
        Assert.Equal(BuildIndex.Startup, world.Engine.ActiveSceneIndex);
        world.Frames(1);
        Assert.Equal(BuildIndex.OfLevel(1), world.Engine.ActiveSceneIndex); // "CurrentScene" defaults to 1
    }

    [Fact]
    public void A_saved_level_out_of_range_starts_level_one()
    {
        var world = new GameWorld();
        world.Engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, 99);
        world.Boot();
        // Twelve frames are more than the nine that splash and start-up take together.
        world.Frames(12);
        Assert.Equal(BuildIndex.OfLevel(1), world.Engine.ActiveSceneIndex);
        // The refused number has to appear in the log, so falling back to level 1 is not silent.
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("99"));
    }

    [Fact]
    public void Every_level_scene_has_what_the_game_relies_on()
    {
        // One world goes through all the levels in turn, so the error check after the loop covers
        // every load.
        var world = new GameWorld();
        for (int level = 1; level <= BuildIndex.LevelCount; level++)
        {
            world.StartLevel(level);
            var objects = world.Engine.Objects;
            Assert.NotNull(objects.FindFirst<GameManager>());
            Assert.NotNull(objects.FindByName("CarrotTarget"));
            Assert.NotNull(objects.FindWithTag(Tags.Player));
            Assert.NotNull(objects.FindWithTag(Tags.HarvestGround));
            Assert.NotNull(objects.FindWithTag(Tags.Finish));
            Assert.NotNull(objects.FindByName("CarrotTarget2"));
            Assert.Contains(objects.All, o => o.Name == Harvester.Game.Economy.LocalMarket.MenuName);

            // Each counter's total is what the field holds of its type, and the bar's total is the whole field.
            var crops = new List<Harvester.Game.Harvest.StandingCrop>();
            // The lists are new for each level, so nothing found in the level before is counted
            // again.
            objects.FindAll(crops);
            var counters = new List<Harvester.Game.Harvest.CropTypeCounter>();
            objects.FindAll(counters);
            foreach (var counter in counters)
                Assert.Equal(crops.Count(c => c.Type == counter.Type), counter.FieldTotal);
            Assert.Equal(crops.Count, objects.FindFirst<LevelProgress>()!.FieldCropCount);
            // A counter for a type the field lacks would pass the loop above with 0 equal to 0,
            // and is caught here.
            Assert.Equal(crops.Select(c => c.Type).Distinct().Count(), counters.Count);
        }
        Assert.Empty(world.Engine.Errors);
    }

    [Fact]
    public void The_level_timer_counts_scaled_time()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var gm = world.Engine.Objects.FindFirst<GameManager>()!;
        float before = gm.Timer;
        // 50 frames of 0.02 s make one second. StartLevel has already run a frame, so the timer is
        // compared with its earlier reading and not with zero.
        world.Frames(50);
        Assert.Equal(before + 1f, gm.Timer, 3);
    }

    /// <summary>
    /// Each row breaks one thing: a lone level numbered 2, a zero width, a start with one
    /// coordinate, no levels key, and JSON cut short. The second value is a piece of the message
    /// that must name that fault.
    /// </summary>
    [Theory]
    [InlineData("""{"levels":[{"number":2,"fieldWidth":1,"fieldDepth":1,"start":[0,0],"market":[0,0],"finish":[0,0]}]}""", "number 2")]
    [InlineData("""{"levels":[{"number":1,"fieldWidth":0,"fieldDepth":1,"start":[0,0],"market":[0,0],"finish":[0,0]}]}""", "positive")]
    [InlineData("""{"levels":[{"number":1,"fieldWidth":1,"fieldDepth":1,"start":[0],"market":[0,0],"finish":[0,0]}]}""", "start")]
    [InlineData("""{"nothing":1}""", "levels")]
    [InlineData("""{"levels":[""", "not valid JSON")]
    public void Bad_level_data_is_a_clear_error(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_built_in_level_data_holds_forty_levels_that_grow()
    {
        var levels = LevelCatalog.LoadBuiltIn();
        Assert.Equal(40, levels.Count);
        // Levels are looked up by their number, so 40 is the last one and not past the end. Only
        // the field areas of the first and last level are compared.
        Assert.True(levels[40].FieldWidth * levels[40].FieldDepth > levels[1].FieldWidth * levels[1].FieldDepth);
    }
}
