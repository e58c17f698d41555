/*
 * Boots the game as a fresh install and lets the bot play through to a requested quit, an advance
 * or a failure. The checks then compare three records of the same run: the bot's own tallies, the
 * engine's wallet and scene, and the protected save. Other cases cover the first-launch prompt,
 * repeatability by seed, a refused level count and the time limit that ends a stuck run.
 */
using Harvester.Game.Autoplay;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Autoplay;

/// <summary>Whole runs of the bot from a fresh install, through the splash and the start-up scene.</summary>
public class AutoplayRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Plays_from_a_fresh_install_and_ends_the_run_after_the_levels_asked_for(int levels)
    {
        var world = new AutoplayWorld(levelsToPlay: levels);
        world.Boot();

        // The limit grows with the run: 150 simulated seconds for each level asked for.
        Assert.True(world.RunUntil(() => world.Engine.QuitRequested, 150 * levels), "the bot did not finish in time");

        Assert.Equal(levels, world.Bot.LevelsAdvanced);
        // The run ends after the advance, so the active scene and the saved current level are one
        // past the last level finished.
        Assert.Equal(BuildIndex.OfLevel(levels + 1), world.Engine.ActiveSceneIndex);
        var prefs = world.Engine.ProtectedPrefs;
        Assert.Equal(levels, prefs.GetInt(SavedKeys.FinishedLevel, 0));
        Assert.Equal(levels + 1, prefs.GetInt(SavedKeys.CurrentScene, 0));
        var results = world.Bot.Results;
        // Compares the whole sequence, so a level that is skipped, repeated or played out of order
        // fails here.
        Assert.Equal(Enumerable.Range(1, levels), results.Select(r => r.Level));
        // Every crop taken was sold, at the market or by the advance, for 3 coins, and none twice; each level's
        // bonus was collected on the map before the next level was picked; the shop took the rest.
        int harvested = results.Sum(r => r.Harvested);
        // Without a purchase CoinsSpent would be zero and the sum below would not test spending.
        Assert.True(world.Bot.UpgradesBought > 0, "the bot bought no upgrade");
        Assert.Equal(100L * levels, world.Bot.BonusCollected);
        // For example, one level with 340 crops and 600 coins spent leaves 3 * 340 + 100 - 600 =
        // 520.
        int expected = 3 * harvested + 100 * levels - (int)world.Bot.CoinsSpent;
        Assert.Equal(expected, (int)world.Engine.Wallet.Balance);
        Assert.Equal(expected, prefs.GetInt(SavedKeys.Coin, 0));
        Assert.All(results, r => Assert.True(r.Harvested >= 0.9f * world.Engine.GetExtension<Content.LevelCatalog>()![r.Level].TotalCrops));
    }

    [Fact]
    public void The_first_launch_prompt_goes_with_a_tap_and_without_a_level_count_the_bot_plays_on_after_an_advance()
    {
        var world = new AutoplayWorld();
        world.Boot();
        // Settle has to be caught first: the prompt is still up in that task and must be gone once
        // the bot sweeps.
        Assert.True(world.RunUntil(() => world.Bot.Task == BotTask.Settle, 5));
        Assert.NotNull(world.Engine.Objects.FindWithTag(Tags.StartAnim));
        Assert.True(world.RunUntil(() => world.Bot.Task == BotTask.Sweep, 5));
        Assert.Null(world.Engine.Objects.FindWithTag(Tags.StartAnim));

        Assert.True(world.RunUntil(() => world.Engine.ActiveSceneIndex == BuildIndex.OfLevel(2), 150));
        // Five more seconds in level 2 give a bot that wrongly stops after an advance time to ask
        // for the quit.
        world.Host.RunFor(5);
        Assert.False(world.Engine.QuitRequested);
        Assert.Equal(BotTask.Sweep, world.Bot.Task);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        // Builds a new world on each call, so the two runs share the seed and no game state.
        LevelResult Play()
        {
            var world = new AutoplayWorld(seed: 42, levelsToPlay: 1);
            world.Boot();
            Assert.True(world.RunUntil(() => world.Engine.QuitRequested, 150));
            return world.Bot.Results.Single();
        }

        var first = Play();
        var second = Play();
        Assert.Equal(first, second); // same frame, coins, harvest and play time at the advance
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_level_count_below_one_is_refused(int levels)
    {
        var engine = new Platform.Engine();
        // Install is called directly on a bare engine, so the refusal has to come at installation
        // and not during play.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AutoplayBot.Install(engine, levels));
        Assert.Contains("at least one level", e.Message);
    }

    [Fact]
    public void A_level_the_bot_cannot_finish_in_its_time_ends_the_run_with_an_error_instead_of_spinning()
    {
        var world = new AutoplayWorld(levelsToPlay: 3);
        // Set before the boot so that it already holds when level 1 starts; the 60 seconds allowed
        // below leave room for the start-up scenes as well as these 20.
        world.Bot.LevelTimeLimit = 20f; // far below what level 1 takes, so the bot is still in it
        world.Boot();

        Assert.True(world.RunUntil(() => world.Engine.QuitRequested, 60), "the run did not end");
        var failure = world.Bot.Failure;
        Assert.NotNull(failure);
        // The same object is registered on the engine, where code without a reference to the bot
        // can find it.
        Assert.Same(failure, world.Engine.GetExtension<AutoplayFailure>());
        Assert.Contains("level 1 not finished", failure.Reason);
        Assert.Contains(world.Log.Lines, l => l.Level == "error" && l.Message == failure.Reason);
        Assert.Equal(0, world.Bot.LevelsAdvanced);
        Assert.Equal(BotTask.Idle, world.Bot.Task);
    }

    [Fact]
    public void A_run_the_bot_finishes_reports_no_failure()
    {
        var world = new AutoplayWorld(levelsToPlay: 1);
        world.Boot();
        Assert.True(world.RunUntil(() => world.Engine.QuitRequested, 150));
        // The counterpart of the failure case: both places that would carry a failure must stay
        // empty after a normal quit.
        Assert.Null(world.Bot.Failure);
        Assert.Null(world.Engine.GetExtension<AutoplayFailure>());
    }
}
