/*
 * Checks that the layer matrix of the physics world decides which trigger colliders are tested and
 * reported. Field builds a world of standing triggers and one sweeping sphere, whose Recorder
 * keeps the events from the sweeper's side only. The tests then move the sweeper or change a layer
 * setting, run frames, and read the recorded events and mostly also the engine's counters.
 */
using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

public class LayerTests
{
    private sealed class Recorder : Component, IPhysicsHooks
    {
        public readonly List<string> Events = new();
        void IPhysicsHooks.TriggerEntered(Collider other) => Events.Add("enter " + other.Name);
        void IPhysicsHooks.TriggerLeft(Collider other) => Events.Add("left " + other.Name);
    }

    private const int Standing = 8, Mover = 9;

    /// <summary>A moving trigger on the mover layer inside a block of 100 standing triggers on the standing layer.</summary>
    private static (TestWorld World, SceneObject Sweeper, Recorder Seen) Field(bool layersCollide)
    {
        SceneObject sweeper = null!;
        Recorder seen = null!;
        var world = new TestWorld(e =>
        {
            e.Physics.SetLayersCollide(Standing, Mover, layersCollide);
            for (int i = 0; i < 100; i++)
            {
                var crop = e.CreateObject("crop");
                // The remainder gives the column and the integer division the row: crop 37 stands
                // at x = 7, z = 3.
                crop.Transform.Position = new Vector3(i % 10, 0f, i / 10);
                var box = crop.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Layer = Standing;
                box.Size = new Vector3(0.5f, 1f, 0.5f);
            }
            sweeper = e.CreateObject("sweeper");
            // The middle of the field, between four crops. The nearest ones are 0.707 away and the
            // sphere overlaps 32 of the boxes.
            sweeper.Transform.Position = new Vector3(4.5f, 0f, 4.5f);
            var sphere = sweeper.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Layer = Mover;
            sphere.Radius = 3f;
            seen = sweeper.AddComponent<Recorder>();
        });
        return (world, sweeper, seen);
    }

    [Fact]
    public void Colliders_on_layers_that_do_not_collide_are_never_tested_or_reported()
    {
        var (world, sweeper, seen) = Field(layersCollide: false);
        for (int i = 0; i < 10; i++)
        {
            // Ten moves take x from 4.5 to 7.5, so the sweeper stays among the crops and a zero
            // count cannot come from empty space.
            sweeper.Transform.Position += new Vector3(0.3f, 0f, 0f);
            world.Frames(1);
            Assert.Equal(0, world.Engine.Physics.LastStepTestCount);
        }
        Assert.Empty(seen.Events);
        Assert.Equal(0, world.Engine.Physics.TriggerPairCount);

        // The same field with the layers on proves that the zeros above come from the layer
        // setting and not from the setup.
        var (other, otherSweeper, otherSeen) = Field(layersCollide: true);
        otherSweeper.Transform.Position += new Vector3(0.3f, 0f, 0f);
        other.Frames(1);
        Assert.True(other.Engine.Physics.LastStepTestCount > 20);
        Assert.NotEmpty(otherSeen.Events);
    }

    [Fact]
    public void Switching_layers_off_ends_overlapping_pairs_and_switching_them_on_starts_them()
    {
        var (world, sweeper, seen) = Field(layersCollide: true);
        sweeper.Transform.Position += new Vector3(0.01f, 0f, 0f);
        world.Frames(1);
        int entered = seen.Events.Count(e => e.StartsWith("enter"));
        Assert.True(entered > 0);

        world.Engine.Physics.SetLayersCollide(Standing, Mover, false);
        world.Frames(1);
        // The sweeper has not moved since it entered, so the setting alone must end each pair, and
        // just once.
        Assert.Equal(entered, seen.Events.Count(e => e.StartsWith("left")));
        Assert.Equal(0, world.Engine.Physics.TriggerPairCount);

        world.Engine.Physics.SetLayersCollide(Standing, Mover, true);
        sweeper.GetComponent<SphereCollider>()!.Layer = Mover; // unchanged: no effect
        sweeper.Transform.Position += new Vector3(0.01f, 0f, 0f);
        world.Frames(1);
        // The list is not cleared between the phases, so the total doubles. Nudges of 0.01 leave
        // the same 32 crops overlapped.
        Assert.Equal(entered * 2, seen.Events.Count(e => e.StartsWith("enter")));
        Assert.Throws<ArgumentOutOfRangeException>(() => sweeper.GetComponent<SphereCollider>()!.Layer = 32);
    }

    [Fact]
    public void A_collider_moved_to_another_layer_is_found_there_without_moving()
    {
        var (world, sweeper, seen) = Field(layersCollide: false);
        world.Frames(1);
        var crops = new List<BoxCollider>();
        world.Engine.Objects.FindAll(crops);
        // One standing crop under the sweeper joins a layer the sweeper collides with.
        var near = crops.First(c => System.Numerics.Vector3.Distance(c.Transform.Position, sweeper.Transform.Position) < 1f);
        // Field switches off only the Standing and Mover pair, so layer 0 still meets the sweeper.
        near.Layer = 0;
        sweeper.Transform.Position += new Vector3(0.01f, 0f, 0f);
        world.Frames(1);
        Assert.Equal(["enter crop"], seen.Events);
        near.Layer = Standing;
        // Nothing moves in this frame; the layer change alone has to end the pair.
        world.Frames(1);
        Assert.Equal(["enter crop", "left crop"], seen.Events);
    }
}
