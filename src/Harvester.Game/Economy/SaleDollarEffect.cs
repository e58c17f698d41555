/*
 * Shows or hides the first child to match the sale state, on enabling and on each SaleChanged.
 */
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>A dollar effect: its first child shows exactly while a sale runs.</summary>
public sealed class SaleDollarEffect : Component
{
    public SceneObject? Dollars;

    private Action? saleChanged;

    protected override void Created()
    {
        // Replaces any preset value; with no child it is null and Show does nothing.
        Dollars = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        saleChanged = Show;
    }

    protected override void Enabled()
    {
        Show();
        Engine.Level.SaleChanged += saleChanged;
    }

    protected override void Disabled() => Engine.Level.SaleChanged -= saleChanged;

    protected override void Destroyed() => Engine.Level.SaleChanged -= saleChanged;

    private void Show()
    {
        // Switches the child, not this object, whose own deactivation would end the listening.
        if (Dollars is not null && Dollars.ActiveSelf != Engine.Level.IsSelling) Dollars.SetActive(Engine.Level.IsSelling);
    }
}
