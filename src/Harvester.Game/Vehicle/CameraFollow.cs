using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>
/// Trails the harvester with exponential smoothing, or glides to the fixed shop view while the upgrade shop is open.
/// While the harvester drives, the view leads it: the goal moves ahead by the ground it covers in
/// <see cref="LeadSeconds"/> sideways and toward the camera, so its front and the way ahead stay on screen. Away
/// from the camera no lead is needed: the top of the view already shows far ahead.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>Seconds of driving the view leads by: sideways (x) and toward the camera (z); the trail eats about 1 / <see cref="SmoothSpeed"/>.</summary>
    public Vector2 LeadSeconds = new(0.3f, 0.75f);

    /// <summary>The least ground speed (m/s) the lead is worked out for while the harvester moves at all.</summary>
    public float LeadFloorSpeed = 10f;

    /// <summary>Share of the remaining change of the lead taken per second, so a turn swings the view gently.</summary>
    public float LeadSmoothing = 3f;

    private Body? targetBody;
    private Vector3 lead;

    public Transform? Target;
    public float SmoothSpeed = 0.125f;
    public Vector3 Offset;
    public Vector3 UpgradeCameraPos;
    public Vector3 UpgradeCameraAngles;
    public Vector3 DefaultEulerAngles = new(60f, 0f, 0f);
    public ILevelScreens? MenuManager;
    public Vector3 DesiredPosition;
    public Vector3 DesiredAngles;

    protected override void AfterFrame()
    {
        if (MenuManager is not null && MenuManager.CurrentState == MenuScreen.Shop)
        {
            DesiredPosition = UpgradeCameraPos;
            DesiredAngles = UpgradeCameraAngles;
        }
        else
        {
            if (Target is null) return;
            DesiredPosition = Target.Position + Offset + Lead();
            DesiredAngles = DefaultEulerAngles;
        }

        float t = Math.Clamp(SmoothSpeed * Engine.Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (DesiredPosition - position) * t;

        // Component by component on the angles as reported (0 to 360): 350 to 10 goes the long way round.
        var angles = Transform.EulerAngles;
        Transform.EulerAngles = angles + (DesiredAngles - angles) * t;
    }

    private Vector3 Lead()
    {
        if (targetBody is null || !ReferenceEquals(targetBody.SceneObject, Target!.SceneObject)) targetBody = Target!.SceneObject.GetComponent<Body>();
        var v = targetBody?.Velocity ?? Vector3.Zero;
        // Cutting slows the harvester to about a third; the view still leads as at a brisk pace, or the way
        // ahead sinks to the bottom edge on a lane driven toward the camera.
        float ground = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (ground > 0.5f && ground < LeadFloorSpeed) v *= LeadFloorSpeed / ground;
        // Toward the camera is -z: the offset looks along +z.
        var wanted = new Vector3(v.X * LeadSeconds.X, 0f, MathF.Min(v.Z, 0f) * LeadSeconds.Y);
        lead += (wanted - lead) * Math.Clamp(LeadSmoothing * Engine.Time.DeltaTime, 0f, 1f);
        return lead;
    }
}
