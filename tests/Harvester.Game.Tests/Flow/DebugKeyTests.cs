/*
 * Checks the two debug keys: delete wipes the coins and upgrade levels, and q reports an error and
 * reloads the start-up scene. Both work only in a world created in developer mode. Most tests
 * start from a level with stored progress, press a key, and compare the store, the live wallet and
 * the active scene with what was there before. The reload tests hold the key down by hand, because
 * the start-up scene moves on to a level within a few frames.
 */
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Flow;

public class DebugKeyTests
{
    /// <summary>
    /// Exactly the keys that delete is expected to remove. The finished level is left out on
    /// purpose by the tests below, which check that it survives.
    /// </summary>
    private static readonly string[] WipedKeys = [SavedKeys.Capacity, SavedKeys.WidthLevel, SavedKeys.SpeedLevel, SavedKeys.StrengthLevel, SavedKeys.Coin];

    private static GameWorld LevelWithProgress(bool dev)
    {
        var world = new GameWorld(developerMode: dev);
        var store = world.Engine.ProtectedPrefs;
        // Written before the level starts, so the wallet loads 5 coins from the store and a wipe
        // has something to remove in both places.
        foreach (var key in WipedKeys) store.SetInt(key, 5);
        store.SetInt(SavedKeys.FinishedLevel, 3);
        world.StartLevel(1);
        return world;
    }

    [Fact]
    public void Delete_wipes_coins_and_four_upgrade_levels_in_developer_mode_and_nothing_else()
    {
        var world = LevelWithProgress(dev: true);
        Assert.Equal(5, (int)world.Engine.Wallet.Balance);
        var storage = world.Engine.Objects.FindFirst<CropStorage>()!;
        // Seven crops are put in the bin so that a wipe reaching too far, into the bin or its
        // slots, would show in the three counts compared later.
        for (int i = 0; i < 7; i++)
        {
            world.Engine.CropBin.Add(CropType.Tomato, 1);
            world.Engine.Level.CropsInFlight++;
            storage.AddCrop(CropType.Tomato);
        }
        // Set to off both live and in the saved settings, since a reset to the default of on would
        // otherwise go unnoticed.
        world.Engine.Vibration.IsOn = false;
        world.Engine.Prefs.SetInt(SavedKeys.Vibration, 0);

        world.Tap("delete");
        var store = world.Engine.ProtectedPrefs;
        Assert.All(WipedKeys, k => Assert.False(store.HasKey(k)));
        Assert.Equal(3, store.GetInt(SavedKeys.FinishedLevel, 0)); // other progress untouched
        Assert.Equal(0, (int)world.Engine.Wallet.Balance);
        // The bin keeps its crops, in step with its slots, and the vibration setting is left as it is.
        Assert.Equal((7, 7, 7), (world.Engine.CropBin.FillLevel, world.Engine.CropBin.Landed, storage.SlotCropTypes.Count));
        Assert.False(world.Engine.Vibration.IsOn);
        Assert.Equal(0, world.Engine.Prefs.GetInt(SavedKeys.Vibration, 1));
        world.Engine.SetFocus(false);
        Assert.Equal(0, store.GetInt(SavedKeys.Coin, -1)); // the next save writes 0
    }

    [Theory]
    [InlineData("delete")]
    [InlineData("q")]
    public void Debug_keys_do_nothing_for_a_player(string key)
    {
        var world = LevelWithProgress(dev: false);
        world.Tap(key);
        // A reload would need frames to show, so the scene is checked only after ten of them.
        world.Frames(10);
        Assert.All(WipedKeys, k => Assert.Equal(5, world.Engine.ProtectedPrefs.GetInt(k, 0)));
        Assert.Equal(BuildIndex.OfLevel(1), world.Engine.ActiveSceneIndex);
        Assert.DoesNotContain(world.Analytics.Events, e => e.StartsWith("error"));
    }

    [Fact]
    public void Q_reports_and_reloads_the_start_up_scene_which_forwards_to_the_last_level_started()
    {
        var world = new GameWorld(developerMode: true);
        // The last level started is stored as 4, and the start-up scene reads it to choose where
        // to go, both at boot and after the reload.
        world.Engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, 4);
        world.Boot();
        world.Frames(20);
        Assert.Equal(BuildIndex.OfLevel(4), world.Engine.ActiveSceneIndex);

        // The key is set by hand and only one frame is run, so the start-up scene can be seen
        // before it forwards to level 4.
        world.Engine.Input.Keyboard.SetKey("q", true);
        world.Frames(1);
        Assert.Equal(BuildIndex.Startup, world.Engine.ActiveSceneIndex);
        Assert.Contains($"error Warning {GameManager.ReloadErrorMessage}", world.Analytics.Events);
        world.Engine.Input.Keyboard.SetKey("q", false);
        world.Frames(10);
        Assert.Equal(BuildIndex.OfLevel(4), world.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void A_held_key_acts_once()
    {
        var world = new GameWorld(developerMode: true);
        world.StartLevel(1);
        world.Engine.Input.Keyboard.SetKey("q", true);
        world.Frames(1);
        Assert.Equal(BuildIndex.Startup, world.Engine.ActiveSceneIndex);
        // The key stays down across two scene changes. If a held key counted as a new press in a
        // fresh scene, there would be a second warning and another reload.
        world.Frames(30); // held through the forward and the next level's start
        Assert.Single(world.Analytics.Events, e => e.StartsWith("error Warning")); // the start-up scene also reports the campaign (info)
    }
}
