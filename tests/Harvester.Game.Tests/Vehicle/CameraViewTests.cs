using System.Numerics;
using Harvester.Game.Content;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;

namespace Harvester.Game.Tests.Vehicle;

/// <summary>Driving in any direction, the following camera keeps the whole harvester and the way ahead on screen.</summary>
public class CameraViewTests
{
    /// <summary>A world point in the camera's view, as -1..1 across and up the screen (null behind the camera).</summary>
    private static Vector2? OnScreen(Camera camera, Vector3 p, float aspect)
    {
        var t = camera.Transform;
        var d = p - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        if (z <= 0f) return null;
        float k = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Vector2(Vector3.Dot(d, t.Right) / (z * k * aspect), Vector3.Dot(d, t.Up) / (z * k));
    }

    [Theory]
    [InlineData("s")]       // toward the camera
    [InlineData("w")]
    [InlineData("a")]
    [InlineData("d")]
    [InlineData("s", "a")]
    [InlineData("s", "d")]
    [InlineData("w", "a")]
    [InlineData("w", "d")]
    public void The_harvester_and_the_way_ahead_stay_in_view(params string[] keys)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var e = world.Engine;
        var vehicle = e.Objects.FindFirst<Harvester.Game.Vehicle.VehicleController>()!;
        var camera = e.Objects.FindFirst<Camera>()!;
        var box = vehicle.GetComponent<BoxCollider>()!;
        var bounds = PlayArea.Of(LevelCatalog.LoadBuiltIn()[1]).DriveBounds;
        var dir = Vector2.Zero;
        foreach (var key in keys) dir += key switch { "w" => Vector2.UnitY, "s" => -Vector2.UnitY, "a" => -Vector2.UnitX, _ => Vector2.UnitX };
        dir = Vector2.Normalize(dir);
        // From the side of the farm the drive leaves, with room to reach full speed and keep it.
        var centre = (bounds.Min + bounds.Max) / 2f;
        var half = (bounds.Max - bounds.Min) / 2f - new Vector2(4f);
        var start = centre - new Vector2(dir.X * half.X, dir.Y * half.Y);
        vehicle.Transform.Position = new Vector3(start.X, vehicle.Transform.Position.Y, start.Y);
        world.Frames(100); // the camera settles behind it
        float aspect = (float)e.Screen.Width / e.Screen.Height;

        foreach (var key in keys) e.Input.Keyboard.SetKey(key, true);
        float worst = 0f;
        string worstAt = "";
        for (int frame = 0; frame < 90; frame++)
        {
            world.Frames(1);
            if (frame < 45) continue; // up to speed, and the camera's trail with it
            var at = vehicle.Transform.Position;
            var forward = vehicle.Transform.Forward;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var half3 = box.Size / 2f;
            var points = new List<(string, Vector3)>();
            foreach (float f in new[] { -1f, 1f })
            foreach (float s in new[] { -1f, 1f })
            foreach (float h in new[] { 0f, 2f * half3.Y })
                points.Add(("corner", at + forward * (f * half3.Z) + side * (s * half3.X) + Vector3.UnitY * h));
            // The way ahead: the ground two harvester lengths in front.
            points.Add(("way ahead", (at + new Vector3(dir.X, 0f, dir.Y) * (half3.Z + 8f)) with { Y = 0f }));
            foreach (var (what, p) in points)
            {
                var s = OnScreen(camera, p, aspect);
                float reach = s is { } v ? MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) : float.PositiveInfinity;
                if (reach > worst)
                {
                    worst = reach;
                    worstAt = $"{what} at {s}";
                }
            }
        }
        foreach (var key in keys) e.Input.Keyboard.SetKey(key, false);
        Assert.True(worst < 0.95f, $"driving {string.Join("+", keys)}: {worstAt} leaves the screen (1 is its edge)");
    }
}
