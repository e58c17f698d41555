using System.Numerics;
using Harvester.Game.Menus;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>Trails the harvester with exponential smoothing, or glides to the fixed shop view while the upgrade shop is open.</summary>
public sealed class CameraFollow : Component
{
    public Transform? Target;
    public float SmoothSpeed = 0.125f;
    public Vector3 Offset;
    public Vector3 UpgradeCameraPos;
    public Vector3 UpgradeCameraAngles;
    public Vector3 DefaultEulerAngles = new(60f, 0f, 0f);
    public MenuManager? MenuManager;
    public Vector3 DesiredPosition;
    public Vector3 DesiredAngles;

    protected override void AfterFrame()
    {
        if (MenuManager is not null && MenuManager.CurrentState == MenuManager.ShopScreen)
        {
            DesiredPosition = UpgradeCameraPos;
            DesiredAngles = UpgradeCameraAngles;
        }
        else
        {
            if (Target is null) return;
            DesiredPosition = Target.Position + Offset;
            DesiredAngles = DefaultEulerAngles;
        }

        float t = Math.Clamp(SmoothSpeed * Engine.Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (DesiredPosition - position) * t;

        // Component by component on the angles as reported (0 to 360): 350 to 10 goes the long way round.
        var angles = Transform.EulerAngles;
        Transform.EulerAngles = angles + (DesiredAngles - angles) * t;
    }
}
