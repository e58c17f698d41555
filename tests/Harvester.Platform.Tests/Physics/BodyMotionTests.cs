/*
 * Checks how a physics step moves bodies and which events solid and trigger boxes then produce.
 * The motion tests build a scene with one body, step it and compare position and velocity with
 * values worked out from the step length. The contact tests read the events logged by each step as
 * text, written as receiver, arrow, other collider. Scenes are filled inside the Build callback,
 * and nothing moves until a step is run.
 */
using System.Numerics;
using Harvester.Platform.Physics;

namespace Harvester.Platform.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// The expected values hold only while this equals the scene's own step length in seconds.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Build must run the callback before it returns, since the body is created in there and handed
    /// out as non-null.
    /// </summary>
    private static (PhysicsScene Scene, Body Body) OneBody(Vector3 position, Vector3 velocity, bool gravity, bool kinematic = false, float ground = 0f)
    {
        Body? body = null;
        var scene = PhysicsScene.Build(s =>
        {
            body = PhysicsScene.Body(s.Object("Player", position), velocity, gravity, kinematic);
            body.GroundHeight = ground;
        });
        return (scene, body!);
    }

    [Fact]
    public void Gravity_pulls_a_body_down_until_it_stands_on_its_ground_height()
    {
        var (scene, body) = OneBody(new Vector3(0, 10, 0), new Vector3(1, 0, 0), gravity: true, ground: 0.5f);

        scene.Step();
        // Velocity changes first and the new velocity then moves the body. One step gives -0.1962
        // for the velocity and a drop of 0.1962 * 0.02 = 0.003924, where moving with the old
        // velocity would give no drop at all.
        Assert.Equal(-9.81f * Dt, body.Velocity.Y, 5);
        Assert.Equal(10f - 9.81f * Dt * Dt, body.Transform.Position.Y, 4);
        Assert.Equal(Dt, body.Transform.Position.X, 5);

        scene.Step(150); // 3 s: far longer than a 9.5 m fall takes
        Assert.Equal(0.5f, body.Transform.Position.Y);
        Assert.Equal(0f, body.Velocity.Y);
        // Landing clears only the vertical speed; the body goes on sliding at 1 per second, with
        // no friction, for all 151 steps.
        Assert.Equal(1f, body.Velocity.X);
        Assert.Equal(151 * Dt, body.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false, false, 3f, 3f)]  // no gravity: keeps its height
    [InlineData(false, false, -2f, 0f)] // never below the ground
    [InlineData(true, true, 3f, 3f)]    // kinematic: left where code puts it
    public void Bodies_without_gravity_or_moved_by_code_keep_their_height(bool kinematic, bool gravity, float startY, float endY)
    {
        var (scene, body) = OneBody(new Vector3(0, startY, 0), new Vector3(0, 0, 2), gravity, kinematic);

        scene.Step(10);

        Assert.Equal(endY, body.Transform.Position.Y, 5);
        // A kinematic body ignores its velocity and stays at 0, while the others travel 10 * 0.02
        // * 2 = 0.4.
        Assert.Equal(kinematic ? 0f : 10 * Dt * 2, body.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_body_jumping_upward_rises_then_falls_back_to_the_ground()
    {
        var (scene, body) = OneBody(Vector3.Zero, new Vector3(0, 5, 0), gravity: true);

        // After ten steps the body is at about 0.78, still rising. It lands after roughly one
        // second, or 51 steps, so the hundred that follow are ample.
        scene.Step(10);
        Assert.True(body.Transform.Position.Y > 0.5f);
        scene.Step(100);
        Assert.Equal(0f, body.Transform.Position.Y);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void A_body_with_a_broken_velocity_is_left_in_place_and_reported_once()
    {
        var (scene, body) = OneBody(new Vector3(1, 0, 1), new Vector3(float.NaN, 0, 0), gravity: false);

        scene.Step(5);

        Assert.Equal(new Vector3(1, 0, 1), body.Transform.Position);
        var log = (Harvester.Platform.Diagnostics.MemoryLog)scene.Engine.Log;
        // All five steps meet the same NaN, yet the log holds a single message.
        Assert.Single(log.Messages, m => m.Contains("not a finite number"));
    }

    [Fact]
    public void A_solid_box_resting_on_a_ground_box_reports_contact_on_both_sides_each_step()
    {
        Body? body = null;
        var scene = PhysicsScene.Build(s =>
        {
            var harvester = s.Object("Player", new Vector3(0, 0, 0));
            body = PhysicsScene.Body(harvester, new Vector3(10, 0, 0), gravity: true);
            var box = PhysicsScene.Box(harvester, Vector3.One, trigger: false);
            box.Center = new Vector3(0, 0.5f, 0); // bottom face on the ground plane
            var ground = s.Object("Ground", new Vector3(0, -0.5f, 0));
            ground.Tag = "HarvestGround";
            PhysicsScene.Box(ground, new Vector3(200, 1, 200), trigger: false); // too big for the grid
        });

        foreach (var step in scene.StepsAndTake(5))
        {
            // Solid pairs have no enter or stay: the same contact is reported on each step, once
            // to either side.
            Assert.Equal(["contact Player<-Ground", "contact Ground<-Player"], step);
        }

        body!.UseGravity = false;
        body.Velocity = new Vector3(0, 5, 0); // 0.1 per step: beyond the skin at once
        Assert.Empty(scene.StepAndTake());
    }

    [Fact]
    public void A_solid_body_inside_a_trigger_zone_gets_trigger_events_not_contact()
    {
        var scene = PhysicsScene.Build(s =>
        {
            var harvester = s.Object("Player", Vector3.Zero);
            PhysicsScene.Body(harvester);
            // One trigger in the pair is enough to turn contact into enter and stay, even though
            // this box is solid.
            PhysicsScene.Box(harvester, Vector3.One, trigger: false);
            PhysicsScene.Box(s.Object("Station", Vector3.Zero), new Vector3(6, 3, 6));
        });

        Assert.Equal(["enter Player<-Station", "enter Station<-Player"], scene.StepAndTake());
        Assert.Equal(["stay Player<-Station", "stay Station<-Player"], scene.StepAndTake());
    }

    [Fact]
    public void Two_solid_colliders_a_gap_apart_do_not_touch()
    {
        var scene = PhysicsScene.Build(s =>
        {
            var harvester = s.Object("Player", new Vector3(0, 0.5f, 0));
            PhysicsScene.Body(harvester);
            PhysicsScene.Box(harvester, Vector3.One, trigger: false);
            // The centres are 1.1 apart and the half widths add up to 1, which leaves a gap of
            // 0.1.
            PhysicsScene.Box(s.Object("Wall", new Vector3(1.1f, 0.5f, 0)), Vector3.One, trigger: false);
        });

        Assert.Empty(scene.StepAndTake());
    }
}
