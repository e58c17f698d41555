using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>A storage slot's payment: it pays once per sale, when it comes within 1.5 units of the drop point.</summary>
public sealed class SlotPayout : Component
{
    public bool IsPaid;

    protected override void Frame()
    {
        if (Engine.Level.IsSelling)
        {
            var destination = Engine.Level.CropDropPoint;
            if (destination is null) return;
            if (Vector3.Distance(Transform.Position, destination.Position) < 1.5f)
            {
                if (!IsPaid)
                {
                    IsPaid = true;
                    Engine.Wallet.Add(Engine.Level.CropValue);
                    Engine.Level.ReportCropSold(Engine.Level.CropValue);
                }
                for (int i = 0; i < SceneObject.ChildCount; i++)
                {
                    var child = SceneObject.GetChild(i);
                    if (child.ActiveSelf) child.SetActive(false);
                }
            }
        }
        else if (IsPaid)
        {
            IsPaid = false;
        }
    }
}
