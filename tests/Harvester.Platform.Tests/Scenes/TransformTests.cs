/*
 * Fixes the conventions of Transform by worked numbers: angles in degrees, +z as forward, positive
 * yaw turning towards +x, and parent scale and rotation applied to a child's position. A last test
 * checks the HSV conversion. Results are compared to a few decimals, because the trigonometry
 * leaves small float errors.
 */
using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Scenes;

public class TransformTests
{
    private static Transform NewTransform(out Engine engine)
    {
        engine = new Engine();
        return engine.CreateObject("t").Transform;
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right turns forward (+z) to +x
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-90, 0, 0, 0, 1, 0)]  // pitch up
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = NewTransform(out _);
        t.LocalEulerAngles = new Vector3(x, y, z);
        var f = t.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    /// <summary>
    /// Angles come back in the range they were given in: 350 is expected as 350, not as -10.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(350, 10, 0)]
    [InlineData(60, 0, 0)]
    [InlineData(0, 270, 15)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = NewTransform(out _);
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Setting_forward_normalises_and_rotating_about_x_spins_a_wheel()
    {
        var t = NewTransform(out _);
        t.Forward = new Vector3(3, 0, 0);
        Assert.Equal(1f, t.Forward.X, 4);
        // Facing +x is a yaw of 90; the length 3 of the assigned vector is dropped.
        Assert.Equal(90f, t.EulerAngles.Y, 2);

        var wheel = NewTransform(out _);
        // Rotate adds to the current rotation: three turns of 30 make 90.
        for (int i = 0; i < 3; i++) wheel.Rotate(new Vector3(30, 0, 0));
        Assert.Equal(90f, wheel.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void World_rotation_and_scale_compose_with_the_parent()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("p");
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), then the parent's yaw of 90 turns +z
        // into +x, giving (2, 0, 0).
        Assert.Equal(new Vector3(2, 0, 0), Round(child.Transform.Position));
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);

        child.Transform.Position = new Vector3(0, 0, 4);
        // Setting the world position runs the inverse: the yaw is undone, (0, 0, 4) to (-4, 0, 0),
        // and the scale of 2 halves it.
        Assert.Equal(new Vector3(-2, 0, 0), Round(child.Transform.LocalPosition));
    }

    [Fact]
    public void Hsv_gives_green_to_red_for_the_capacity_bar()
    {
        var green = Hsv.ToRgb(109f / 360f, 1f, 0.79f);
        // Hue 109 lies between yellow (60) and green (120), so green equals the value 0.79, blue
        // is 0, and red is about 0.79 * (120 - 109) / 60 = 0.145.
        Assert.True(green.G > 0.78f && green.R < 0.2f && green.B < 0.01f);
        var red = Hsv.ToRgb(0f, 1f, 0.79f);
        Assert.Equal(0.79f, red.R, 3);
        Assert.Equal(0f, red.G, 3);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
