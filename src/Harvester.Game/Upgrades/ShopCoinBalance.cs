using System.Globalization;
using Harvester.Game.State;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>The coin balance on the shop sheet, where the game screen's counter is out of sight; the text follows the wallet's changes while the sheet shows.</summary>
public sealed class ShopCoinBalance : Component
{
    public TextLabel? Text;

    private int shown = int.MinValue;
    private Action<int>? walletChanged;

    protected override void Created()
    {
        Text ??= GetComponent<TextLabel>();
        // Followed for the sheet's whole life and heeded while it shows: subscribing at each opening made a new
        // handler list each time.
        walletChanged = balance =>
        {
            if (IsActiveAndEnabled) Show(balance);
        };
        Engine.Wallet.Changed += walletChanged;
    }

    protected override void Enabled() => Show(Engine.Wallet.Balance);

    protected override void Destroyed() => Engine.Wallet.Changed -= walletChanged;

    private void Show(int balance)
    {
        if (balance == shown || Text is null) return;
        shown = balance;
        Span<char> digits = stackalloc char[11];
        balance.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        Text.SetText(digits[..n]);
    }
}
