/*
 * Starts a real level in a simulated game world, causes one moment of play, and checks which
 * one-shot sounds were asked for and how many animator triggers were fired. The nested helper owns
 * the world and steps it a frame at a time, collecting clip names as it goes. Trigger counts run
 * on from level start, so the tests compare them with a count read beforehand or expect an exact
 * total. A sound is visible only in the frame that asked for it, so it has to be read before the
 * next frame runs.
 */
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Platform.Animation;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Feel;

/// <summary>Each moment of play is answered in its own frame with its sound, and with a motion where it has one.</summary>
public class FeedbackCueTests
{
    private sealed class Level
    {
        public Level()
        {
            // The two extra frames let the level settle, so sounds and triggers from its start are
            // not taken for the answer to a test's own action.
            World = new GameWorld();
            World.StartLevel(1);
            World.Frames(2);
        }

        public GameWorld World { get; }

        /// <summary>Runs frames and gives the one-shots asked for in them, by clip name.</summary>
        public List<string> Sounds(int frames = 1)
        {
            // The engine's list covers one frame only, so it is read after each single step. A
            // clip asked for in two frames appears twice in the result, which lets a caller check
            // that it played once.
            var names = new List<string>();
            for (int i = 0; i < frames; i++)
            {
                World.Frames(1);
                foreach (var shot in World.Engine.Audio.OneShotsThisFrame) names.Add(shot.Clip.Name);
            }
            return names;
        }

        public Animator AnimatorOf(string name) => World.Engine.Objects.FindByName(name)!.GetComponent<Animator>()!;
    }

    [Fact]
    public void A_crop_landing_in_the_bin_knocks_and_swells_the_bin_display()
    {
        var level = new Level();
        var bin = level.AnimatorOf("Capacity");
        var icon = level.AnimatorOf("Bin Icon");
        // Read before the crop is added, because the check is for exactly one more trigger on each
        // display.
        int pops = bin.TriggerCount, hops = icon.TriggerCount;
        var storage = level.World.Engine.Objects.FindFirst<CropStorage>()!;
        // The bin's content and the in-flight count are raised by hand before the landing,
        // standing in for a crop that was cut and flew to the bin.
        level.World.Engine.CropBin.Add(0, 1);
        level.World.Engine.Level.CropsInFlight++;
        storage.AddCrop(0);

        Assert.Contains("land", level.Sounds());
        Assert.Equal(pops + 1, bin.TriggerCount);
        Assert.Equal(hops + 1, icon.TriggerCount);
        Assert.DoesNotContain("land", level.Sounds(5));
    }

    [Fact]
    public void Coins_arriving_chime_and_coins_spent_do_not()
    {
        var level = new Level();
        level.World.Engine.Wallet.Add(3);
        var first = level.Sounds();
        Assert.Contains("coin", first);
        Assert.Contains("coin-roll", first);
        // More coins while the counter still counts up chime, but the roll sounds once.
        level.World.Engine.Wallet.Add(3);
        Assert.DoesNotContain("coin-roll", level.Sounds(10));
        // The wallet holds 3 + 3 = 6 by now, so setting it to 1 is a spending of 5.
        level.World.Engine.Wallet.Balance = 1;
        var spent = level.Sounds(40);
        Assert.DoesNotContain("coin", spent);
        Assert.DoesNotContain("coin-roll", spent);
    }

    [Fact]
    public void A_power_up_sweeps_up_when_it_starts_and_down_when_its_thirty_seconds_run_out_and_its_button_swells_both_times()
    {
        var level = new Level();
        var powerUps = level.World.Engine.Objects.FindFirst<Harvester.Game.PowerUps.PowerUps>()!;
        var button = powerUps.Buttons[0]!.GetComponent<Animator>()!;
        int pops = button.TriggerCount;

        powerUps.Take(Harvester.Game.PowerUps.PowerUpType.All[Harvester.Game.PowerUps.PowerUpType.Strength]);
        var start = level.Sounds();
        Assert.Contains("powerup-start", start);
        Assert.Equal(pops + 1, button.TriggerCount);

        // At 50 frames a second this reaches just past 29 s, still inside the power-up. The next
        // 100 frames carry the time past 31 s, so the end at 30 s must fall among them.
        var during = level.Sounds(29 * 50);
        Assert.DoesNotContain("powerup-start", during);
        Assert.DoesNotContain("powerup-end", during);
        Assert.Contains("powerup-end", level.Sounds(2 * 50));
        Assert.Equal(pops + 2, button.TriggerCount);
    }

    [Fact]
    public void The_level_completing_plays_its_fanfare_once()
    {
        var level = new Level();
        level.World.Engine.Objects.FindFirst<GameManager>()!.CropFinished();
        // Twenty frames are searched, so a fanfare repeated in a later frame would fail the check
        // as well as a missing one.
        Assert.Single(level.Sounds(20), "level-complete");
    }

    [Fact]
    public void A_locked_level_tapped_on_the_map_buzzes_and_shakes_its_lock_and_an_open_one_does_not()
    {
        var level = new Level();
        level.World.Engine.Objects.FindFirst<MenuManager>()!.MapMenu();
        level.World.Frames(2);
        var lockMark = level.World.Engine.Objects.FindByName("Level 3")!.GetComponent<LevelPlayButton>()!.LockMark!;
        var shake = lockMark.GetComponent<Animator>()!;

        // A tap is answered while it is handled: the sound is asked for before the frame ends.
        Assert.True(level.World.Engine.Objects.FindByName("Level 3")!.GetComponent<Button>()!.Click());
        Assert.Contains(level.World.Engine.Audio.OneShotsThisFrame, s => s.Clip.Name == "locked");
        Assert.Equal(1, shake.TriggerCount);
        level.World.Frames(10);
        // Level 1 is still the active scene ten frames later, so the tap on the locked entry
        // started nothing.
        Assert.Equal(BuildIndex.OfLevel(1), level.World.Engine.ActiveSceneIndex);

        // Level 2's lock is fetched before Level 1 is clicked. Its count staying at 0 shows that
        // the click set off no shake there.
        var openShake = level.World.Engine.Objects.FindByName("Level 2")!.GetComponent<LevelPlayButton>()!.LockMark!.GetComponent<Animator>()!;
        Assert.True(level.World.Engine.Objects.FindByName("Level 1")!.GetComponent<Button>()!.Click());
        Assert.DoesNotContain(level.World.Engine.Audio.OneShotsThisFrame, s => s.Clip.Name == "locked");
        Assert.Equal(0, openShake.TriggerCount);
    }

    [Fact]
    public void A_menu_button_pressed_ticks()
    {
        var level = new Level();
        Assert.True(level.World.Engine.Objects.FindByName("Pause Button")!.GetComponent<Button>()!.Click());
        Assert.Contains(level.World.Engine.Audio.OneShotsThisFrame, s => s.Clip.Name == "click");
    }
}
