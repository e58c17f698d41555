using System.Collections.Immutable;
using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>
/// Keeps the harvester in sight: after the camera has moved, every <see cref="Occluder"/> that stands on a line
/// from the camera to the harvester's body is hidden, and shown again once it is out of the way. On the camera,
/// after its <see cref="CameraFollow"/>, so it judges this frame's view.
/// </summary>
public sealed class SightLine : Component
{
    public Transform? Target;

    /// <summary>Points of the harvester that must stay in sight, in its own frame: low and high on its body, its header and its tail.</summary>
    private static readonly ImmutableArray<Vector3> Marks =
    [
        new(0f, 0.8f, 0f), new(0f, 3.3f, 1.3f), new(0f, 1f, 3.4f), new(0f, 1.2f, -2.3f), new(1.6f, 1.2f, 0f), new(-1.6f, 1.2f, 0f),
    ];

    private readonly List<Occluder> occluders = new();
    private readonly Vector3[] points = new Vector3[Marks.Length];

    protected override void FirstFrame() => Engine.Objects.FindAll(occluders);

    protected override void AfterFrame()
    {
        if (Target is null) return;
        var eye = Transform.Position;
        var placement = Target.WorldMatrix;
        Vector3 reachMin = eye, reachMax = eye;
        for (int k = 0; k < Marks.Length; k++)
        {
            points[k] = Vector3.Transform(Marks[k], placement);
            reachMin = Vector3.Min(reachMin, points[k]);
            reachMax = Vector3.Max(reachMax, points[k]);
        }
        for (int i = 0; i < occluders.Count; i++)
        {
            var occluder = occluders[i];
            if (!occluder.IsDestroyed) occluder.SetHidden(occluder.Blocks(eye, points, reachMin, reachMax));
        }
    }
}
