/*
 * Checks who owns the game's state and how its small holders count. The first tests run two games
 * side by side in one process and change one while reading the other, which would expose state
 * shared through statics. The next ones start scenes with a needed service or template left out
 * and read the errors that the engine collects. The last two exercise the wallet and the crop bin
 * alone, with no engine.
 */
using Harvester.Game.Ads;
using Harvester.Game.Analytics;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Analytics;

namespace Harvester.Game.Tests.State;

public class GameStateTests
{
    [Fact]
    public void Two_games_in_one_process_keep_their_own_coins_bin_level_and_settings()
    {
        var a = new GameWorld();
        var b = new GameWorld();
        a.StartLevel(1);
        b.StartLevel(1);

        a.Engine.Wallet.Add(500);
        a.Engine.CropBin.Add(CropType.Corn, 3);
        a.Engine.Level.IsSelling = true;
        a.Engine.Level.Capacity = 1500;
        a.Engine.Vibration.IsOn = false;
        // The label does not jump to 500 at once, so game a gets enough frames to finish counting
        // before its text is compared.
        a.Frames(40); // the coin label counts up to the new balance
        b.Frames(15);

        Assert.Equal(0, (int)b.Engine.Wallet.Balance);
        Assert.Equal(0, b.Engine.CropBin.FillLevel);
        Assert.False(b.Engine.Level.IsSelling);
        // 100 is the capacity a level starts with here; the 1500 set in the other game must not
        // show.
        Assert.Equal(100, (int)b.Engine.Level.Capacity);
        Assert.True(b.Engine.Vibration.IsOn);
        Assert.Equal("500", a.Engine.Objects.FindFirst<CoinCounter>()!.Text!.Text);
        Assert.Equal("0", b.Engine.Objects.FindFirst<CoinCounter>()!.Text!.Text);

        // Starting a level in the other game resets only that game's level.
        b.StartLevel(2);
        // These values would be cleared if the start of level 2 in game b reset state common to
        // both.
        Assert.True(a.Engine.Level.IsSelling);
        Assert.Equal(3, a.Engine.CropBin.CountOf(CropType.Corn));

        a.Quit();
        b.Quit();
        // The fallback of -1 tells a missing key from a saved 0, so game b must really have
        // written its zero balance.
        Assert.Equal(500, a.Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, -1));
        Assert.Equal(0, b.Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, -1));
    }

    [Fact]
    public void Each_game_keeps_one_live_copy_of_its_services_and_a_second_game_gets_its_own()
    {
        var a = new ServicesWorld();
        a.LaunchToLevel(1);
        // The concrete type is needed for the FindAll search and the SceneObject check further
        // down; a gateway of another type fails at this cast.
        var ads = (AdsManager)a.World.Engine.Game.Ads;
        var analytics = a.World.Engine.LiveCopies.Get<AnalyticsEventsManager>();
        Assert.NotNull(ads);
        Assert.NotNull(analytics);

        var b = new ServicesWorld();
        b.LaunchToLevel(1);
        // Compared again after the second game has launched, since a registry shared by both would
        // by now hold the newer copy.
        Assert.Same(ads, a.World.Engine.Game.Ads);
        Assert.NotSame(ads, b.World.Engine.Game.Ads);
        Assert.Same(b.World.Engine, b.World.Engine.LiveCopies.Get<ServiceStartup>()!.Engine);

        // The start-up scene loaded again builds new copies; they go, the first ones stay.
        a.World.Engine.LoadScene(BuildIndex.Startup);
        // The frames give the start-up scene time to load and the surplus copies time to be
        // removed before they are counted.
        a.World.Frames(12);
        Assert.Same(ads, a.World.Engine.Game.Ads);
        Assert.Same(analytics, a.World.Engine.LiveCopies.Get<AnalyticsEventsManager>());
        var managers = new List<AdsManager>();
        a.World.Engine.Objects.FindAll(managers);
        Assert.Single(managers);
        // A count of one is not enough: the one left must be the first manager, still alive, and
        // not a destroyed object that is merely still referenced.
        Assert.True(ads.SceneObject.IsAlive);
    }

    [Fact]
    public void A_level_started_without_the_ad_gateway_says_so_as_its_offers_are_made()
    {
        var world = new GameWorld();
        world.Engine.LoadSceneNow(BuildIndex.OfLevel(1)); // no start-up scene, and no gateway made by hand

        // Without this check the Assert.All below would pass on a run that logged no errors.
        Assert.NotEmpty(world.Engine.Errors);
        Assert.All(world.Engine.Errors, e => Assert.Contains("No ad gateway", e.Exception.Message));
        // At least one error must name the offer component and its Created step, so the fault
        // shows up where the gateway is first needed and not at a later press.
        Assert.Contains(world.Engine.Errors, e => e.ComponentType == nameof(SellMoreOffer) && e.Where == "Created");
    }

    [Fact]
    public void An_analytics_manager_made_without_its_templates_says_so_at_the_next_scene_load()
    {
        var world = new GameWorld();
        world.Engine.CreateObject("Analytics").AddComponent<AnalyticsEventsManager>();
        // The gateway is made so that its own missing-gateway errors do not appear; Assert.Single
        // below needs the analytics error to stand alone.
        AdsManager.MakeIfNone(world.Engine);
        world.Engine.LoadSceneNow(BuildIndex.OfLevel(1));

        var error = Assert.Single(world.Engine.Errors);
        Assert.Equal(nameof(AnalyticsEventsManager), error.ComponentType);
        Assert.Contains("without its templates", error.Exception.Message);
    }

    [Fact]
    public void The_wallet_tells_of_real_changes_only_and_stops_at_the_largest_balance()
    {
        var wallet = new Wallet();
        var seen = new List<int>();
        // Each notification appends the new balance, so the list shows both how often the event
        // fired and with what value.
        wallet.Changed += seen.Add;

        wallet.Add(30);
        wallet.Balance = 30;           // the same balance: no change
        wallet.Balance = int.MaxValue - 1;
        // Adding 5 to int.MaxValue - 1 would overflow; the balance stops at int.MaxValue and this
        // is reported once. The next Add changes nothing and so adds no entry.
        wallet.Add(5);
        wallet.Add(5);                 // already at the top

        Assert.Equal([30, int.MaxValue - 1, int.MaxValue], seen);
        Assert.Equal(int.MaxValue, (int)wallet.Balance);
    }

    [Fact]
    public void The_crop_bin_counts_each_known_type_apart_from_the_landed_crops()
    {
        var bin = new CropBin();
        bin.Add(CropType.Carrot, 2);
        bin.Add(CropType.Corn, 3);
        bin.Add(-1, 7);                // an unknown type counts nowhere
        bin.Add(CropType.Count, 7);
        bin.Landed = 4;

        // 2 carrots and 3 corn make 5. Neither batch of 7 is counted, and Landed is kept apart, so
        // its 4 is not added either.
        Assert.Equal(5, bin.FillLevel);
        Assert.Equal(3, bin.CountOf(CropType.Corn));
        // Asking for an unknown type gives 0 and does not throw.
        Assert.Equal(0, bin.CountOf(CropType.Count));
        Assert.False(bin.AllTypesEmpty);

        bin.Clear(CropType.Carrot);
        Assert.Equal(3, bin.FillLevel);
        // Empties the counts by type but leaves Landed at 4; of the calls here, only Reset brings
        // that back to 0.
        bin.ClearTypeCounts();
        Assert.True(bin.AllTypesEmpty);
        Assert.Equal(4, bin.Landed);
        bin.Reset();
        Assert.Equal(0, bin.Landed);
    }
}
