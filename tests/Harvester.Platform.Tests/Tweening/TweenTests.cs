/*
 * Runs jumps and rotations on scene objects through a headless engine and checks where they are
 * after a given number of frames. TestWorld steps 0.02 s per frame, so a duration divided by 0.02
 * gives the frame on which a tween should end. Jump and RotateTo are the held starts, whose tween
 * the caller can keep; RunJump and RunRotateTo draw on pooled records, which SpareCount shows
 * leaving and coming back.
 */
using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Tweening;

public class TweenTests
{
    private static (TestWorld World, SceneObject Box) World()
    {
        // The build callback runs inside the TestWorld constructor, which loads the scene at once,
        // so box is set before it is returned.
        SceneObject box = null!;
        var world = new TestWorld(e => box = e.CreateObject("box"));
        return (world, box);
    }

    [Fact]
    public void A_jump_rises_by_its_height_and_lands_on_the_point_at_the_end()
    {
        var (world, box) = World();
        world.Engine.Tweens.Jump(box.Transform, new Vector3(10f, 0f, 0f), 5f, 1, 0.3f);
        float peak = 0f;
        // 0.3 s is 15 frames: the first 14 must stay short of the target, and the 15th must land
        // on it exactly.
        for (int i = 0; i < 14; i++)
        {
            world.Frames(1);
            peak = MathF.Max(peak, box.Transform.Position.Y);
            Assert.True(box.Transform.Position.X < 10f);
        }
        world.Frames(1);
        Assert.Equal(new Vector3(10f, 0f, 0f), box.Transform.Position);
        // The middle of the jump falls between frames 7 and 8, so the highest sampled point may
        // lie slightly under the full height of 5.
        Assert.InRange(peak, 4.8f, 5f);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void A_snapping_jump_keeps_whole_units_and_tweens_stop_at_time_scale_zero()
    {
        var (world, box) = World();
        // Starting off the grid at 0.4 makes the whole-number checks depend on snapping, not on a
        // whole starting value.
        box.Transform.Position = new Vector3(0.4f, 0f, 0f);
        world.Engine.Tweens.Jump(box.Transform, new Vector3(7f, 0f, 3f), 5f, 1, 0.5f, snapping: true);
        world.Frames(5);
        var p = box.Transform.Position;
        Assert.Equal(MathF.Round(p.X), p.X);
        Assert.Equal(MathF.Round(p.Y), p.Y);
        world.Engine.Time.TimeScale = 0f;
        world.Frames(100);
        Assert.Equal(p, box.Transform.Position);
        world.Engine.Time.TimeScale = 1f;
        // 0.1 s of the 0.5 s had passed before the pause, so 20 frames remain and 30 are enough.
        world.Frames(30);
        Assert.Equal(new Vector3(7f, 0f, 3f), box.Transform.Position);
    }

    [Fact]
    public void A_rotation_takes_the_short_way()
    {
        var (world, box) = World();
        box.Transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        world.Engine.Tweens.RotateTo(box.Transform, new Vector3(0f, 10f, 0f), 0.2f);
        world.Frames(5);
        float y = box.Transform.LocalEulerAngles.Y;
        // Halfway from 350 to 10 the short way is about 0, which may read as just under 360 or
        // just over 0; the long way would be near 180.
        Assert.True(y > 350f || y < 10f, $"went the long way: {y}");
        world.Frames(10);
        Assert.Equal(10f, box.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var (world, box) = World();
        var tween = world.Engine.Tweens.Jump(box.Transform, new Vector3(10f, 0f, 0f), 5f, 1, 1f);
        // The tween has most of its second left, so it must end because its target is gone,
        // without raising an error.
        world.Engine.Destroy(box);
        world.Frames(3);
        Assert.False(tween.IsRunning);
        Assert.Empty(world.Engine.Errors);
    }

    [Fact]
    public void A_pooled_jump_and_turn_move_as_held_ones_do_and_their_records_serve_the_next_start()
    {
        SceneObject held = null!, pooled = null!, later = null!;
        var world = new TestWorld(e =>
        {
            held = e.CreateObject("held");
            pooled = e.CreateObject("pooled");
            later = e.CreateObject("later");
        });
        var tweens = world.Engine.Tweens;
        tweens.Reserve(1, 1);
        tweens.Reserve(1, 1); // asking again for no more makes nothing
        Assert.Equal(2, tweens.SpareCount);
        tweens.Jump(held.Transform, new Vector3(6f, 1f, -2f), 4f, 2, 0.4f, snapping: true);
        tweens.RotateTo(held.Transform, new Vector3(0f, 90f, 0f), 0.4f);
        tweens.RunJump(pooled.Transform, new Vector3(6f, 1f, -2f), 4f, 2, 0.4f, snapping: true);
        tweens.RunRotateTo(pooled.Transform, new Vector3(0f, 90f, 0f), 0.4f);
        Assert.Equal(0, tweens.SpareCount);
        // 0.4 s is 20 frames, so the comparison covers the whole motion and ten frames after its
        // end.
        for (int i = 0; i < 30; i++)
        {
            world.Frames(1);
            Assert.Equal(held.Transform.Position, pooled.Transform.Position);
            Assert.Equal(held.Transform.LocalRotation, pooled.Transform.LocalRotation);
        }
        Assert.Equal(0, tweens.Count);
        // Two spares, not four: the pooled records came back, and the held tweens did not join
        // them.
        Assert.Equal(2, tweens.SpareCount);

        // A record used again starts afresh: from its new target's place and turn, over its new duration.
        later.Transform.Position = new Vector3(-3f, 0f, 0f);
        tweens.RunJump(later.Transform, new Vector3(-3f, 0f, 8f), 2f, 1, 0.2f);
        tweens.RunRotateTo(later.Transform, new Vector3(0f, -45f, 0f), 0.2f);
        Assert.Equal(0, tweens.SpareCount);
        world.Frames(1);
        // One frame is a tenth of the 0.2 s, so Z has moved only a little towards 8. Elapsed time
        // left over from the last use would put it much further on, and an old start point would
        // show in X.
        Assert.InRange(later.Transform.Position.Z, 0.1f, 2.5f);
        Assert.Equal(-3f, later.Transform.Position.X);
        world.Frames(12);
        Assert.Equal(new Vector3(-3f, 0f, 8f), later.Transform.Position);
        // The angle reads back as 315, and 315 - 360 = -45.
        Assert.Equal(-45f, later.Transform.LocalEulerAngles.Y - 360f, 2);
        Assert.Equal(2, tweens.SpareCount);
    }

    [Fact]
    public void A_pooled_tween_whose_target_goes_returns_to_the_pool_quietly()
    {
        var (world, box) = World();
        var tweens = world.Engine.Tweens;
        tweens.RunJump(box.Transform, new Vector3(10f, 0f, 0f), 5f, 1, 1f);
        tweens.RunRotateTo(box.Transform, new Vector3(0f, 30f, 0f), 0f); // no duration: at its end at once
        Assert.Equal(30f, box.Transform.LocalEulerAngles.Y, 2);
        world.Engine.Destroy(box);
        world.Frames(3);
        Assert.Equal(0, tweens.Count);
        // Nothing was reserved here: the records were made on demand and kept, one after its turn
        // finished and one after its target was destroyed.
        Assert.Equal(2, tweens.SpareCount);
        Assert.Empty(world.Engine.Errors);
    }
}
