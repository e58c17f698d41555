using System.Globalization;
using Harvester.Game.Economy;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>The coin balance on the shop sheet, where the game screen's counter is out of sight; the text is only rebuilt on a change.</summary>
public sealed class ShopCoinBalance : Component
{
    public TextLabel? text;

    private int shown = int.MinValue;

    protected override void Created() => text ??= GetComponent<TextLabel>();

    protected override void Enabled() => Refresh();

    protected override void Frame() => Refresh();

    private void Refresh()
    {
        int balance = Engine.Wallet.Balance;
        if (balance == shown || text is null) return;
        shown = balance;
        text.Text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
