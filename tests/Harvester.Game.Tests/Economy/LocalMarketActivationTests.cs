/*
 * Checks how the local market gets opened from its menu, by the free first use or by a rewarded
 * video, and what stops it opening. The tests put the harvester on the market's zone, let the menu
 * come up, then click the free button or call the ad handler. Results are read from the market's
 * ShopPermanentOpen, the level's IsSelling and IsUpgrading flags and the saved
 * FirstFreeLocalMarket value. Crops have to be in storage before activation if a sale is expected
 * to start with it.
 */
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Ads;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Economy;

public class LocalMarketActivationTests
{
    private static MenuView Menu(Engine engine) => new(engine);

    /// <summary>The local farm menu's parts, looked up while the menu shows.</summary>
    private sealed class MenuView(Engine engine)
    {
        public SceneObject? Object(string name) => engine.Objects.FindByName(name);
        public Button Button(string name) => Object(name)!.GetComponent<Button>()!;
        /// <summary>
        /// False both for an object that isn't found and for one hidden by itself or through an
        /// inactive parent, so a cover under a closed menu counts as not shown.
        /// </summary>
        public bool Shows(string name) => Object(name) is { ActiveInHierarchy: true };
        public LocalMarket Market => engine.Objects.FindFirst<LocalMarket>()!;
    }

    /// <summary>
    /// Serves the tests built on AdsWorld, which have no MarketFixture. A crop is counted in the
    /// bin and marked in flight before AddCrop lands it, so the bin's count and the number in
    /// flight stay in step with the slots.
    /// </summary>
    private static void Store(Engine engine, int count)
    {
        var storage = engine.Objects.FindFirst<CropStorage>()!;
        for (int i = 0; i < count; i++)
        {
            engine.CropBin.Add(CropType.Carrot, 1);
            engine.Level.CropsInFlight++;
            storage.AddCrop(CropType.Carrot);
        }
    }

    private static void EnterLocalMarket(GameWorld world)
    {
        var vehicle = world.Engine.Objects.FindFirst<VehicleController>()!;
        vehicle.Transform.Position = world.Engine.Objects.FindByName("Local Market Zone")!.Transform.Position;
        // The position is set directly, so a few frames must run before the zone notices the
        // harvester and the menu shows.
        world.Frames(3);
    }

    [Fact]
    public void On_a_fresh_install_the_free_button_opens_the_market_without_an_ad_and_sells_at_once()
    {
        var f = new MarketFixture();
        f.Store(20);
        EnterLocalMarket(f.World);
        var menu = Menu(f.World.Engine);
        Assert.True(menu.Shows("Free Button"));
        Assert.True(menu.Shows("Free Cover"));
        Assert.False(menu.Shows("Activated Cover"));
        Assert.False(menu.Market.ShopPermanentOpen);
        // Raised by hand so that the click can be seen to clear it.
        f.World.Engine.Level.IsUpgrading = true;

        Assert.True(menu.Button("Free Button").Click());

        Assert.True(menu.Market.ShopPermanentOpen);
        Assert.True(f.World.Engine.Level.IsSelling);
        Assert.False(f.World.Engine.Level.IsUpgrading);
        Assert.False(menu.Shows("Free Button"));
        Assert.False(menu.Shows("Free Cover"));
        Assert.True(menu.Shows("Activated Cover"));
        Assert.Equal(1, f.World.Engine.Prefs.GetInt(SavedKeys.FirstFreeLocalMarket, 0));
        // Taken after the click but before another frame runs, so the whole sale falls inside the
        // difference: 20 crops at 3 coins make 60.
        int start = f.Coins;
        f.World.Frames(200);
        Assert.Equal(0, f.World.Engine.CropBin.Landed);
        Assert.Equal(60, f.Coins - start);
    }

    [Fact]
    public void Activation_with_an_empty_storage_starts_no_sale_and_the_next_chance_sells()
    {
        var f = new MarketFixture();
        EnterLocalMarket(f.World);
        var menu = Menu(f.World.Engine);
        menu.Button("Free Button").Click();
        Assert.True(menu.Market.ShopPermanentOpen);
        Assert.False(f.World.Engine.Level.IsSelling);
        // Opening starts the ten-second timer even though there was nothing to sell, so crops
        // stored now have to wait for it to run out.
        Assert.Equal(10f, menu.Market.Timer);

        f.Store(5);
        // A fifth of a second at 50 frames a second: the timer is still running, so the five crops
        // stay where they are.
        f.World.Frames(10);
        Assert.Equal(5, f.World.Engine.CropBin.Landed);
        f.World.Frames(500);    // the first ten seconds pass with the menu open: it sells then
        Assert.Equal(0, f.World.Engine.CropBin.Landed);
    }

    [Fact]
    public void Once_the_free_use_is_spent_the_free_button_hides_itself_and_the_ad_button_is_reachable()
    {
        var world = new GameWorld();
        // Saved before the level starts, so the free use already counts as spent when the menu
        // first comes up.
        world.Engine.Prefs.SetInt(SavedKeys.FirstFreeLocalMarket, 1);
        world.StartLevel(2);
        EnterLocalMarket(world);
        var menu = Menu(world.Engine);
        Assert.True(menu.Shows(LocalMarket.MenuName));
        Assert.False(menu.Shows("Free Button"));
        Assert.False(menu.Shows("Free Cover"));
        Assert.True(menu.Shows("Activate Button"));
        Assert.False(menu.Market.ShopPermanentOpen);
    }

    [Fact]
    public void A_watched_video_activates_the_market_and_uses_up_the_free_first_use()
    {
        var w = new AdsWorld();
        Store(w.Engine, 10);
        EnterLocalMarket(w.World);
        var menu = Menu(w.Engine);
        // The free button lies over the ad button; the ad itself is asked for by the ad button's handler.
        w.Engine.Objects.FindFirst<LocalMarketActivation>()!.WatchAdToOpenLocalFarm(false);
        Assert.Contains("show activateLocalMarket", w.Ads.Calls);
        Assert.False(menu.Market.ShopPermanentOpen);

        // Asking for the ad opens nothing by itself; the market opens on this reward, raised under
        // the same placement name the show call used.
        w.Ads.RaiseRewarded("activateLocalMarket");

        Assert.True(menu.Market.ShopPermanentOpen);
        Assert.True(w.Engine.Level.IsSelling);
        Assert.Equal(1, w.Engine.Prefs.GetInt(SavedKeys.FirstFreeLocalMarket, 0));
        Assert.False(menu.Shows("Free Button"));
        Assert.True(menu.Shows("Activated Cover"));

        // The count is taken before a second request, which must leave it unchanged because the
        // market is already open.
        int shows = w.Ads.Calls.Count(c => c == "show activateLocalMarket");
        w.Engine.Objects.FindFirst<LocalMarketActivation>()!.WatchAdToOpenLocalFarm(false);
        Assert.Equal(shows, w.Ads.Calls.Count(c => c == "show activateLocalMarket"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_or_unavailable_video_activates_nothing_and_clears_the_upgrade_in_progress(bool available)
    {
        var w = new AdsWorld();
        w.Ads.Available = available;
        Store(w.Engine, 10);
        EnterLocalMarket(w.World);
        var menu = Menu(w.Engine);
        w.Engine.Level.IsUpgrading = true;

        w.Engine.Objects.FindFirst<LocalMarketActivation>()!.WatchAdToOpenLocalFarm(false);
        // With a video available, the failure arrives through this event. Without one there is no
        // show to fail, and the request itself has to clear IsUpgrading.
        if (available) w.Ads.RaiseShowFailed();

        Assert.False(menu.Market.ShopPermanentOpen);
        Assert.False(w.Engine.Level.IsUpgrading);
        Assert.False(w.Engine.Level.IsSelling);
        Assert.True(menu.Shows("Free Button"));
        Assert.False(menu.Shows("Activated Cover"));
        // Still 0, so a failed ad does not cost the player the free first use.
        Assert.Equal(0, w.Engine.Prefs.GetInt(SavedKeys.FirstFreeLocalMarket, 0));
    }
}
