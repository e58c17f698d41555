using System.Globalization;
using Harvester.Game.Menus;
using Harvester.Game.State;
using Harvester.Game.Upgrades;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Autoplay;

/// <summary>
/// The bot's view of the upgrade shop: the price each line shows, and a memory of them across visits. A line
/// the balance cannot pay shows "FREE" (a video offer) in place of its price, so then the bot only remembers
/// that the price is above what it had.
/// </summary>
internal sealed class UpgradeShop
{
    public const string LinesName = "Upgrade Lines";

    private readonly Dictionary<string, long> lowestPrice = new(16); // room for every line from the first visit

    /// <summary>Coins taken by the purchases the bot made.</summary>
    public long Spent { get; private set; }

    public int Purchases { get; private set; }

    /// <summary>Whether a visit is worth it: some line may be paid with <paramref name="coins"/> (unseen lines may).</summary>
    public bool WorthVisiting(long coins)
    {
        if (lowestPrice.Count == 0) return coins > 0;
        foreach (var p in lowestPrice.Values) if (p <= coins) return true;
        return false;
    }

    /// <summary>Reads the shop's lines; taps the cheapest one the balance pays. False when none can be bought.</summary>
    public bool BuyCheapest(MenuManager menus, out string bought, out long price)
    {
        bought = "";
        price = 0;
        if (menus.Menus[MenuScreen.Shop] is not SceneObject screen) return false;
        var lines = screen.Transform.FindDescendant(LinesName);
        if (lines is null) return false;
        long coins = menus.Engine.Wallet.Balance;
        Button? best = null;
        long bestPrice = long.MaxValue;
        for (int i = 0; i < lines.ChildCount; i++)
        {
            var card = lines.GetChild(i).SceneObject;
            var button = card.GetComponent<Button>();
            var label = card.GetComponent<UpgradeLine>()?.CostText;
            if (button is null || label is null || !card.ActiveInHierarchy) continue;
            // Read as characters: a label written in place makes a string only when asked for one.
            var text = label.Span;
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long shown))
            {
                // "FREE": beyond the balance; "MAX": never again.
                lowestPrice[card.Name] = text.SequenceEqual(UpgradePrice.Max) ? long.MaxValue : coins + 1;
                continue;
            }
            lowestPrice[card.Name] = shown;
            if (shown <= coins && shown < bestPrice && button.Interactable)
            {
                best = button;
                bestPrice = shown;
            }
        }
        if (best is null) return false;
        int before = menus.Engine.Wallet.Balance;
        if (!best.Click()) return false;
        int paid = before - menus.Engine.Wallet.Balance;
        if (paid <= 0) return false;
        Spent += paid;
        Purchases++;
        bought = best.SceneObject.Name;
        price = paid;
        return true;
    }
}
