using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>A dollar effect: its first child shows exactly while a sale runs.</summary>
public sealed class SellDollarAnim : Component
{
    public SceneObject? dollars;

    protected override void Created() => dollars = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;

    protected override void Frame()
    {
        if (dollars is not null && dollars.ActiveSelf != Engine.Level.IsSelling) dollars.SetActive(Engine.Level.IsSelling);
    }
}
