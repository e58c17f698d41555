using Harvester.Game.Saving;
using Harvester.Game.Upgrades;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Upgrades;

/// <summary>What a card of the shop tells a player who cannot pay: "FREE" by video, and the price to save for.</summary>
public class ShopPriceTests
{
    private static string CardText(UpgradeLine line)
    {
        var labels = new List<TextLabel>();
        line.SceneObject.GetComponentsInChildren(labels);
        return string.Join(" | ", labels.Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).Select(l => l.Text));
    }

    [Theory]
    // coins, strength level, capacity level; then per line: what its card shows ("FREE" offers, "MAX", a price)
    [InlineData(0, 1, 1, "Strength Button", "FREE", "300")]
    [InlineData(144, 1, 1, "Capacity Button", "FREE", "300")]
    [InlineData(144, 1, 1, "Rotation Button", null, "300")]      // no video offer: the price, greyed
    [InlineData(29_883, 9, 1, "Strength Button", "FREE", "76800")]
    [InlineData(29_883, 9, 1, "Width Button", null, "300")]       // affordable: the price alone, once
    [InlineData(29_883, 1, 9, "Capacity Button", "MAX", null)]
    public void Every_card_shows_its_price_beside_free_and_max_stays_alone(int coins, int strength, int capacity, string button, string? state, string? price)
    {
        var f = new ShopFixture(e =>
        {
            e.ProtectedPrefs.SetInt(SavedKeys.StrengthLevel, strength);
            e.ProtectedPrefs.SetInt(SavedKeys.Capacity, capacity);
        }).OpenShop(coins);
        var line = f.Line(UpgradeLines.All.Single(r => r.ButtonName == button));
        string text = CardText(line);

        if (state is not null) Assert.Equal(state, f.CostText(line).Text);
        if (price is null)
        {
            Assert.DoesNotContain("Price", text, StringComparison.Ordinal);
            return;
        }
        // The price shows once: under "FREE" as its own line, else as the price text itself.
        var words = text.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, words.Count(w => w == price));
    }

    [Fact]
    public void The_price_under_free_follows_the_balance()
    {
        var f = new ShopFixture().OpenShop(coins: 0);
        var line = f.Line(UpgradeLines.Speed);
        Assert.Contains("300", CardText(line), StringComparison.Ordinal);
        Assert.Equal("FREE", f.CostText(line).Text);

        f.Coins = 300;
        f.World.Frames(1);
        Assert.Equal("300", f.CostText(line).Text);
        Assert.DoesNotContain("Price", CardText(line), StringComparison.Ordinal);
    }
}
