using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>A dollar effect: its first child shows exactly while a sale runs.</summary>
public sealed class SaleDollarEffect : Component
{
    public SceneObject? Dollars;

    protected override void Created() => Dollars = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;

    protected override void Frame()
    {
        if (Dollars is not null && Dollars.ActiveSelf != Engine.Level.IsSelling) Dollars.SetActive(Engine.Level.IsSelling);
    }
}
