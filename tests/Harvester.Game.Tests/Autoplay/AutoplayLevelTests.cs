/*
 * Drives the bot inside single levels, entered with StartLevel instead of the full boot. Each test
 * brings about one situation through the game's own objects (a finished harvest, a raised crop
 * count, an open screen, a stalled vehicle) and then lets the headless host run until a condition
 * holds or a limit of simulated seconds is used up. What the bot did is read back from its task,
 * its results, the log and the saved values.
 */
using Harvester.Game.Autoplay;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Autoplay;

/// <summary>The bot inside one level: the finish and the map, the last crops of a field, screens in its way.</summary>
public class AutoplayLevelTests
{
    /// <summary>
    /// Level 40 is followed by level 1, so the second case covers the wrap at the end of the map.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(40, 1)]
    public void A_complete_level_sends_the_bot_through_the_finish_zone_to_the_next_level_on_the_map(int level, int next)
    {
        var world = new AutoplayWorld();
        world.StartLevel(level);
        world.Host.Frame();
        // Completes the harvest by a direct call, so the run holds only the way out of the level
        // and over the map.
        world.Find<GameManager>().CropFinished();

        // The message is built after the run, so it names the scene and task in which the bot got
        // stuck.
        Assert.True(world.RunUntil(() => world.Engine.ActiveSceneIndex == BuildIndex.OfLevel(next), 60), $"still in {world.Engine.ActiveSceneIndex} doing {world.Bot.Task}");

        Assert.Equal(next, world.Engine.ProtectedPrefs.GetInt(SavedKeys.CurrentScene, 0));
        Assert.Equal(level, world.Bot.Results.Single().Level);
        Assert.Contains(world.Log.Lines, l => l.Message.StartsWith("Autoplay: ToFinish -> PickLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void When_every_crop_is_needed_the_bot_hunts_down_the_last_ones()
    {
        var world = new AutoplayWorld();
        world.StartLevel(1);
        world.Host.Frame();
        var progress = world.Find<LevelProgress>();
        // Ceiling(360 / 0.9) gives 400, and 90 percent of 400 is 360, so a single crop left behind
        // keeps the level open.
        progress.FieldCropCount = (int)MathF.Ceiling(360 / 0.9f); // 90 percent of this is the whole field

        Assert.True(world.RunUntil(() => world.Find<GameManager>().IsGameFinished, 240), "the field was not cleared");

        // The counters are summed over all crop types; exactly 360 also rules out a crop counted
        // twice.
        int taken = world.Engine.Objects.OfType(typeof(CropTypeCounter)).Cast<CropTypeCounter>().Sum(c => c.CumulativeCount);
        Assert.Equal(360, taken);
    }

    [Theory]
    [InlineData(MenuScreen.Pause)]
    [InlineData(MenuScreen.Settings)]
    [InlineData(MenuScreen.Shop)]
    public void A_screen_that_covers_the_game_is_closed_with_its_own_button(MenuScreen screen)
    {
        var world = new AutoplayWorld();
        world.StartLevel(1);
        // The bot must already be sweeping, or its return to Sweep at the end would not show that
        // it resumed its work.
        Assert.True(world.RunUntil(() => world.Bot.Task == BotTask.Sweep, 5));
        world.Host.RunFor(1);
        var menus = world.Find<MenuManager>();
        menus.SelectMenu(screen);

        world.Host.RunFor(1);

        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
        Assert.Equal(BotTask.Sweep, world.Bot.Task);
    }

    [Fact]
    public void A_harvester_that_gets_nowhere_makes_the_bot_give_up_its_target_and_the_level_is_still_finished()
    {
        var world = new AutoplayWorld();
        world.StartLevel(1);
        var vehicle = world.Find<Game.Vehicle.VehicleController>();
        var cutting = world.Find<CuttingEffects>();
        // Kept so that both speeds can be put back after the stall; at zero the harvester could
        // never finish the level.
        float speed = cutting.InitialPlayerSpeed;
        Assert.True(world.RunUntil(() => world.Bot.Task == BotTask.Sweep, 5));
        cutting.InitialPlayerSpeed = vehicle.PlayerSpeed = 0f; // the stick is held, nothing moves

        // The log line shows that the bot noticed the stall itself, before the speed comes back.
        Assert.True(world.RunUntil(() => world.Log.Lines.Any(l => l.Message.Contains("no progress", StringComparison.Ordinal)), 10));
        cutting.InitialPlayerSpeed = vehicle.PlayerSpeed = speed;

        Assert.True(world.RunUntil(() => world.Find<GameManager>().IsGameFinished, 120), "the level was not finished after the stall");
    }
}
