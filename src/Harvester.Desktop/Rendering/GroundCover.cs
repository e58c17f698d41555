using System.Numerics;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Whether the ground drawn this frame fills the whole view, so nothing behind it (the sky) can show: the
/// largest flat piece of ground, and a test of the view's four corner rays against its top face. The screen's
/// rays meet a plane in a four-sided shape whose corners are the corner rays' points, and their depth is
/// greatest and least at a corner; so when all four land on the face, between the near and the far plane,
/// every pixel sees the ground. Game space.
/// </summary>
internal struct GroundCover
{
    private WorldBox largest;
    private float largestArea;

    public void Clear() => largestArea = 0f;

    /// <summary>Takes a piece of ground drawn this frame; only a flat, square-cornered one can be the cover.</summary>
    public void Consider(in WorldBox box)
    {
        if (MathF.Abs(box.AxisX.Y) > 1e-4f || MathF.Abs(box.AxisZ.Y) > 1e-4f) return;
        float area = Vector3.Cross(box.AxisX, box.AxisZ).Length();
        // Square corners only (no skew from a parent's scale), so a point's place on the face reads off each axis.
        if (MathF.Abs(Vector3.Dot(box.AxisX, box.AxisZ)) > 1e-3f * box.AxisX.Length() * box.AxisZ.Length()) return;
        if (area <= largestArea) return;
        largest = box;
        largestArea = area;
    }

    public readonly bool FillsView(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        if (largestArea <= 0f) return false;
        float top = largest.Top;
        if (eye.Y <= top) return false;
        forward = Vector3.Normalize(forward);
        var trueUp = up - forward * Vector3.Dot(up, forward);
        if (trueUp.LengthSquared() < 1e-8f) return false;
        trueUp = Vector3.Normalize(trueUp);
        // Left and right are tested alike, so the side the cross product points to does not matter.
        var right = Vector3.Cross(forward, trueUp);
        float tanHalf = MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        var across = right * (tanHalf * aspect);
        var upward = trueUp * tanHalf;
        return Lands(eye, forward + across + upward, top, near, far) && Lands(eye, forward - across + upward, top, near, far)
            && Lands(eye, forward + across - upward, top, near, far) && Lands(eye, forward - across - upward, top, near, far);
    }

    /// <summary>Whether a corner ray (its forward part 1, so the ray's parameter is the view depth) meets the top face between the planes.</summary>
    private readonly bool Lands(Vector3 eye, Vector3 ray, float top, float near, float far)
    {
        if (ray.Y >= 0f) return false;
        float depth = (top - eye.Y) / ray.Y;
        // A little inside each limit: what lies on them may be clipped or round either way.
        if (depth <= near * 1.01f || depth >= far * 0.99f) return false;
        var offset = eye + ray * depth - largest.Centre;
        float u = Vector3.Dot(offset, largest.AxisX) / largest.AxisX.LengthSquared();
        float w = Vector3.Dot(offset, largest.AxisZ) / largest.AxisZ.LengthSquared();
        return MathF.Abs(u) < 0.999f && MathF.Abs(w) < 0.999f;
    }
}
