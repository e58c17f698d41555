using System.Numerics;

namespace Harvester.Game.Vehicle;

/// <summary>
/// The rectangle on the ground (x, z) the harvester's centre stays in. Only the part of a step's velocity
/// that would carry it out is taken away, so it stops at the edge or slides along it, and driving inside is
/// left exactly as it was.
/// </summary>
public readonly record struct DriveBounds(Vector2 Min, Vector2 Max)
{
    /// <summary>The velocity that keeps a body at <paramref name="position"/> inside over a step of <paramref name="dt"/> seconds.</summary>
    public Vector3 Limit(Vector3 position, Vector3 velocity, float dt)
    {
        if (dt <= 0f) return velocity;
        return new Vector3(Axis(position.X, velocity.X, Min.X, Max.X, dt), velocity.Y, Axis(position.Z, velocity.Z, Min.Y, Max.Y, dt));
    }

    // Lands exactly on the edge rather than zeroing the speed short of it, so pushing on never jitters.
    private static float Axis(float at, float speed, float min, float max, float dt)
    {
        float next = at + speed * dt;
        if (next > max) return Math.Min(speed, (max - at) / dt);
        if (next < min) return Math.Max(speed, (min - at) / dt);
        return speed;
    }
}
