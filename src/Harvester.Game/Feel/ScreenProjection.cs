using System.Numerics;
using Harvester.Platform.Rendering;
using Harvester.Platform.UI;

namespace Harvester.Game.Feel;

/// <summary>Where a point of the world shows on a canvas, seen from the camera as the host draws it.</summary>
public static class ScreenProjection
{
    /// <summary>
    /// The point in canvas units from the canvas's bottom-left corner; false when it lies behind the camera.
    /// </summary>
    public static bool ToCanvas(Camera camera, Canvas canvas, Vector3 world, out Vector2 point)
    {
        var t = camera.Transform;
        var rel = world - t.Position;
        float z = Vector3.Dot(rel, t.Forward);
        point = default;
        if (z < 0.05f) return false;
        float width = canvas.Width, height = canvas.Height;
        float focal = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = width / Math.Max(1f, height);
        float x = Vector3.Dot(rel, t.Right) * focal / (z * aspect);
        float y = Vector3.Dot(rel, t.Up) * focal / z;
        point = new Vector2((x + 1f) * 0.5f * width, (y + 1f) * 0.5f * height);
        return true;
    }
}
