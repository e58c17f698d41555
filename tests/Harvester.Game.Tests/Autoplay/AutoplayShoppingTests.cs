using Harvester.Game.Autoplay;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Autoplay;

/// <summary>The parts of the game beyond the field and the grand market: the upgrade shop, power-up drops, the local market.</summary>
public class AutoplayShoppingTests
{
    [Fact]
    public void In_the_first_level_the_bot_buys_upgrades_cheapest_first_and_takes_the_free_power_up_and_local_market()
    {
        var world = new AutoplayWorld(levelsToPlay: 1);
        world.Boot();
        Assert.True(world.RunUntil(() => world.Engine.QuitRequested, 150), "the bot did not finish in time");

        var prefs = world.Engine.Prefs;
        var safe = world.Engine.ProtectedPrefs;
        Assert.Equal(1, prefs.GetInt(SavedKeys.FirstPowerUp, 0));
        Assert.Equal(1, prefs.GetInt(SavedKeys.FirstFreeLocalMarket, 0));

        // Every line starts at the same price, so the first purchases go to the first lines in the shop.
        Assert.True(world.Bot.UpgradesBought >= 1);
        Assert.Equal(2, safe.GetInt(SavedKeys.StrengthLevel, 1));
        Assert.Equal(300L * world.Bot.UpgradesBought, world.Bot.CoinsSpent);

        // It pays in coins it has, leaves the shop with its continue button and answers each power-up panel.
        Assert.True(world.Engine.Wallet.Balance >= 0);
        Assert.Contains("Autoplay: left the upgrade shop.", world.Log.Messages);
        Assert.Contains(world.Log.Messages, m => m.StartsWith("Autoplay: power-up offer answered with Free Button", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Messages, m => m.Contains("could not be reached", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_shop_the_bot_buys_only_what_it_pays_and_never_taps_a_free_video_offer()
    {
        var world = new AutoplayWorld();
        world.StartLevel(1);
        Assert.True(world.RunUntil(() => world.Bot.Task == BotTask.ToStation, 60), "the bot never headed for the station");
        Assert.True(world.RunUntil(() => world.Bot.Task == BotTask.Shopping, 20), "the shop never opened");
        // Set while the bot looks at the shop: enough for one line at 300; after it every line shows "FREE"
        // (a video), which the bot leaves alone.
        world.Engine.Wallet.Balance = 450;
        Assert.True(world.RunUntil(() => world.Bot.Task != BotTask.Shopping, 20), "the bot never left the shop");

        Assert.Equal(1, world.Bot.UpgradesBought);
        Assert.Equal(300, world.Bot.CoinsSpent);
        Assert.True(world.Engine.Wallet.Balance < 300, "coins for a second line came in; the case no longer shows a FREE line");
        var safe = world.Engine.ProtectedPrefs;
        Assert.Equal(2, safe.GetInt(SavedKeys.StrengthLevel, 1));
        Assert.Equal(1, safe.GetInt(SavedKeys.WidthLevel, 1));
        Assert.Equal(1, safe.GetInt(SavedKeys.SpeedLevel, 1));
        Assert.Equal(MenuScreen.InGame, world.Find<MenuManager>().CurrentState);
        Assert.False(world.Engine.Level.IsUpgrading);
    }
}
