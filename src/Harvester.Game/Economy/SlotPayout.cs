using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>
/// A storage slot's payment: it pays once per sale, when it comes within 1.5 units of the drop point. It has
/// work only while its slot is being sold and until it has reset after that sale, so it sleeps otherwise; a sale
/// wakes it when it sends the slot off (<see cref="SlotPayouts"/>).
/// </summary>
public sealed class SlotPayout : Component
{
    public bool IsPaid;

    protected override void Created() => FrameUpdating = Engine.Level.IsSelling || IsPaid;

    /// <summary>Whether the payment is checked each frame now (for tests).</summary>
    public bool IsChecking => FrameUpdating;

    /// <summary>A sale has sent the slot off: check the payment each frame until the sale has ended.</summary>
    public void Wake() => FrameUpdating = true;

    protected override void Frame()
    {
        if (Engine.Level.IsSelling)
        {
            var destination = Engine.Level.SaleDropPoint;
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
        else
        {
            IsPaid = false;
            FrameUpdating = false;
        }
    }
}
