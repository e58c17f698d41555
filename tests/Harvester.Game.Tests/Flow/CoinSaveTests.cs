/*
 * Checks when the coin balance reaches the saved store and when it is read back. The wallet holds
 * the live balance and the store holds the last saved one, so the tests change the first and watch
 * the second. Losing focus, pausing and quitting each write it, and starting a level loads it. One
 * test also records what the ad service sees in the store when the game is paused.
 */
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Flow;

public class CoinSaveTests
{
    /// <summary>
    /// The default of -1 tells "never saved" apart from a saved balance of 0.
    /// </summary>
    private static int SavedCoins(GameWorld w) => w.Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, -1);

    [Fact]
    public void The_balance_is_saved_at_once_on_focus_loss_pause_and_quit()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        Assert.Equal(-1, SavedCoins(world)); // nothing written at start

        world.Engine.Wallet.Balance = 42;
        world.Engine.SetFocus(false);
        Assert.Equal(42, SavedCoins(world));

        world.Engine.Wallet.Balance = 50;
        world.Engine.SetFocus(true);          // regaining focus writes nothing
        Assert.Equal(42, SavedCoins(world));
        world.Engine.SetPaused(true);
        Assert.Equal(50, SavedCoins(world));

        world.Engine.Wallet.Balance = 60;
        world.Engine.SetPaused(false);        // resuming writes nothing
        Assert.Equal(50, SavedCoins(world));
        world.Quit();
        Assert.Equal(60, SavedCoins(world));
    }

    [Fact]
    public void A_saved_balance_survives_a_restart_and_is_loaded_by_the_level()
    {
        // The directory is all that the worlds below share, so a balance seen by the second one
        // must have come through the saved data.
        using var dir = new TemporaryDirectory();
        var first = new GameWorld(dataDirectory: dir.Path);
        first.StartLevel(1);
        first.Engine.Wallet.Balance = 1234;
        first.Quit();

        var second = new GameWorld(dataDirectory: dir.Path);
        Assert.Equal(0, (int)second.Engine.Wallet.Balance); // a new process
        second.StartLevel(1);
        Assert.Equal(1234, (int)second.Engine.Wallet.Balance);
        second.Quit();
        Assert.Equal(1234, new GameWorld(dataDirectory: dir.Path).Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, 0));
    }

    [Fact]
    public void The_wallet_keeps_the_balance_without_its_label()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        // With the label's object gone, the saved 25 further down shows that saving the balance
        // does not depend on the counter on screen.
        world.Engine.Destroy(world.Engine.Objects.FindFirst<CoinCounter>()!.SceneObject);
        world.Frames(1);
        world.Engine.Wallet.Add(25);
        world.Frames(1);
        Assert.Equal(25, SavedCoins(world));

        world.Engine.ProtectedPrefs.SetInt(SavedKeys.Coin, 300); // the next level starts from what the store holds
        world.StartLevel(2);
        Assert.Equal(300, (int)world.Engine.Wallet.Balance);
    }

    [Fact]
    public void Pause_and_resume_pass_the_state_to_the_ad_service_before_the_save()
    {
        var world = new GameWorld();
        // The store is read at the moment of each call, not here. That is how the recording shows
        // whether the save came before or after the ad service was told.
        var ads = new RecordingAds(() => world.Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, -1));
        world.Engine.Services.Ads = ads;
        world.StartLevel(1);
        world.Engine.Wallet.Balance = 7;
        world.Engine.SetPaused(true);
        world.Engine.SetPaused(false);
        // On pausing, the service still finds no saved coins (-1), so it was called before the
        // save. By the time of resuming, that save has put 7 in the store.
        Assert.Equal(new[] { "paused=True coin=-1", "paused=False coin=7" }, ads.Calls.Where(c => c.StartsWith("paused=")));
    }

    private sealed class RecordingAds(Func<int> savedCoins) : Fakes.FakeAdService
    {
        public override void SetPauseState(bool paused) => Calls.Add($"paused={paused} coin={savedCoins()}");
    }
}
