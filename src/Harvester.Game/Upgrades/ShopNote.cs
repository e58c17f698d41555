using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>A short line on the shop sheet answering a press the shop cannot honour; it goes after a moment.</summary>
public sealed class ShopNote : Component
{
    public const string NotEnoughCoins = "Not enough coins";

    /// <summary>Real seconds the line stays: the shop may stand over a stopped game.</summary>
    public const float ShowSeconds = 1.5f;

    public TextLabel? text;

    private float left;

    public bool Showing => left > 0f;

    public void Show(string message)
    {
        if (text is null) return;
        text.Text = message;
        left = ShowSeconds;
    }

    protected override void Created() => text ??= GetComponent<TextLabel>();

    protected override void Disabled() => Hide();

    protected override void Frame()
    {
        if (left <= 0f) return;
        left -= Engine.Time.UnscaledDeltaTime;
        if (left <= 0f) Hide();
    }

    private void Hide()
    {
        left = 0f;
        if (text is not null && text.Text.Length > 0) text.Text = "";
    }
}
