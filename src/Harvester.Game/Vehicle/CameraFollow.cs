using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>Trails the harvester with exponential smoothing, or glides to the fixed shop view while the upgrade shop is open.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;
    public Vector3 upgradeCameraPos;
    public Vector3 upgradeCameraAngles;
    public Vector3 defaultEulerAngles = new(60f, 0f, 0f);
    public MenuManager? menuManager;
    public Vector3 desiredPosition;
    public Vector3 desiredAngles;

    protected override void AfterFrame()
    {
        if (menuManager is not null && menuManager.currentState == MenuManager.ShopScreen)
        {
            desiredPosition = upgradeCameraPos;
            desiredAngles = upgradeCameraAngles;
        }
        else
        {
            if (target is null) return;
            desiredPosition = target.Position + offset;
            desiredAngles = defaultEulerAngles;
        }

        float t = Math.Clamp(smoothSpeed * Engine.Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (desiredPosition - position) * t;

        // Component by component on the angles as reported (0 to 360): 350 to 10 goes the long way round.
        var angles = Transform.EulerAngles;
        Transform.EulerAngles = angles + (desiredAngles - angles) * t;
    }
}
