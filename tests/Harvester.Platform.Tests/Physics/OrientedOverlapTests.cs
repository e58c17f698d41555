using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Physics;

namespace Harvester.Platform.Tests.Physics;

public class OrientedOverlapTests
{
    // A standing 2 x 2 x 2 trigger turned 45 degrees about y: its corners reach 1.414 along x and z,
    // its faces lie 1 from the centre along the diagonals. Its bounding box is +-1.414 on x and z.
    [Theory]
    [InlineData("sphere", 1.3f, 0f, 0f, true)]     // past the unturned face, inside the corner
    [InlineData("sphere", 1.2f, 0f, 1.2f, false)]  // inside the bounding box, outside the turned face
    [InlineData("sphere", 0.75f, 0f, 0.75f, true)] // just reaching the turned face
    [InlineData("sphere", 0f, 1.15f, 0f, false)]   // above the top face
    [InlineData("box", 1.85f, 0f, 0f, true)]       // face against the corner
    [InlineData("box", 1.4f, 0f, 1.4f, false)]     // corner against the face, a gap between
    [InlineData("box", 1.15f, 0f, 1.15f, true)]    // corner through the face
    public void A_box_turned_45_degrees_overlaps_by_its_own_axes(string mover, float x, float y, float z, bool expected)
    {
        var scene = PhysicsScene.Build(s =>
        {
            var zone = s.Object("Zone", Vector3.Zero);
            zone.Transform.Rotation = Rotations.FromEuler(0, 45, 0);
            PhysicsScene.Box(zone, new Vector3(2, 2, 2));
            var probe = s.Object("Probe", new Vector3(x, y, z));
            PhysicsScene.Body(probe, kinematic: true);
            if (mover == "sphere") PhysicsScene.Sphere(probe, 0.1f);
            else PhysicsScene.Box(probe, Vector3.One);
        });

        Assert.Equal(expected, scene.StepAndTake().Contains("enter Zone<-Probe"));
    }

    [Fact]
    public void Scale_sizes_boxes_per_axis_and_spheres_by_their_largest_axis()
    {
        var scene = PhysicsScene.Build(s =>
        {
            var wide = s.Object("Wide", Vector3.Zero);
            wide.Transform.LocalScale = new Vector3(4, 1, 1); // reaches x = 2
            PhysicsScene.Box(wide, Vector3.One);
            var ball = s.Object("Ball", new Vector3(0, 0, 2.4f));
            ball.Transform.LocalScale = new Vector3(1, 3, 1); // radius 0.5 * 3: reaches down to z = 0.9
            PhysicsScene.Sphere(ball, 0.5f);
            var probe = s.Object("Probe", new Vector3(1.9f, 0, 0));
            PhysicsScene.Body(probe, kinematic: true);
            PhysicsScene.Sphere(probe, 0.05f);
            var probe2 = s.Object("Probe2", new Vector3(0, 0, 1.2f));
            PhysicsScene.Body(probe2, kinematic: true);
            PhysicsScene.Box(probe2, new Vector3(0.2f, 0.2f, 0.2f)); // z 1.1 to 1.3: clear of Wide, inside the scaled ball
        });

        var events = scene.StepAndTake();
        Assert.Contains("enter Wide<-Probe", events);
        Assert.Contains("enter Ball<-Probe2", events);
        Assert.DoesNotContain("enter Wide<-Probe2", events);
    }

    [Theory]
    [InlineData(0.01f, 0.02f, true)]  // within the skin
    [InlineData(0.03f, 0.02f, false)] // beyond it
    [InlineData(0.01f, 0f, false)]    // no skin: a gap is a gap
    public void The_skin_widens_the_test_by_its_distance(float gap, float skin, bool expected)
    {
        var a = ColliderShape.Box(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity);
        var b = ColliderShape.Box(new Vector3(1 + gap, 0, 0), new Vector3(0.5f), Rotations.FromEuler(0, 0, 0));
        var s = ColliderShape.Sphere(new Vector3(0, 1 + gap, 0), 0.5f);
        var t = ColliderShape.Sphere(new Vector3(0.5f + 0.5f + gap, 0, 0), 0.5f);

        Assert.Equal(expected, Overlap.Test(a, b, skin));
        Assert.Equal(expected, Overlap.Test(b, a, skin));
        Assert.Equal(expected, Overlap.Test(a, s, skin));
        Assert.Equal(expected, Overlap.Test(s, ColliderShape.Sphere(Vector3.Zero, 0.5f), skin));
        Assert.Equal(expected, Overlap.Test(t, a, skin));
    }

    /// <summary>
    /// Random oriented boxes against a reference: the distance between two convex sets found by alternating
    /// projections (each projection onto a box is a clamp in its own frame). Near-touching pairs are skipped.
    /// </summary>
    [Fact]
    public void The_separating_axis_test_agrees_with_the_distance_between_the_boxes()
    {
        var random = new Random(1234);
        int overlapping = 0, apart = 0;
        for (int n = 0; n < 2000; n++)
        {
            var a = RandomBox(random);
            var b = RandomBox(random);
            float distance = Distance(a, b);
            if (distance is > 1e-4f and < 2e-2f) continue;
            bool expected = distance <= 1e-4f;
            Assert.True(expected == Overlap.BoxBox(a, b, 0f), $"case {n}: distance {distance}");
            if (expected) overlapping++; else apart++;
        }
        Assert.True(overlapping > 200 && apart > 200, $"{overlapping} overlapping, {apart} apart");
    }

    private static ColliderShape RandomBox(Random r)
    {
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        var center = new Vector3(F(-1.5f, 1.5f), F(-1.5f, 1.5f), F(-1.5f, 1.5f));
        var half = new Vector3(F(0.1f, 1f), F(0.1f, 1f), F(0.1f, 1f));
        var axis = Vector3.Normalize(new Vector3(F(-1, 1), F(-1, 1), F(-1, 1)) + new Vector3(1e-3f));
        return ColliderShape.Box(center, half, Quaternion.CreateFromAxisAngle(axis, F(0, MathF.PI)));
    }

    private static Vector3 Project(in ColliderShape box, Vector3 p)
    {
        var d = p - box.Center;
        var local = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        local = Vector3.Clamp(local, -box.Half, box.Half);
        return box.Center + box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;
    }

    private static float Distance(in ColliderShape a, in ColliderShape b)
    {
        var p = a.Center;
        var q = b.Center;
        for (int i = 0; i < 4000; i++)
        {
            q = Project(b, p);
            p = Project(a, q);
        }
        return Vector3.Distance(p, q);
    }
}
