/*
 * Runs jump and rotation tweens on a single object in a TestWorld and checks where the object is
 * after a counted number of frames. Each frame advances 0.02 s, so a tween's duration fixes the
 * frame on which it must end.
 */
using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Tweening;

public class TweenTests
{
    private static (TestWorld World, SceneObject Box) World()
    {
        // The build callback fills this in while the TestWorld constructor loads the scene, so it
        // is set before the return.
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
        // 0.3 s is 15 frames: 14 here must stay short of the target, and the next one must land on
        // it exactly.
        for (int i = 0; i < 14; i++)
        {
            world.Frames(1);
            peak = MathF.Max(peak, box.Transform.Position.Y);
            Assert.True(box.Transform.Position.X < 10f);
        }
        world.Frames(1);
        Assert.Equal(new Vector3(10f, 0f, 0f), box.Transform.Position);
        // The middle of the jump falls between frames 7 and 8, so the highest sampled point may be
        // slightly under 5.
        Assert.InRange(peak, 4.8f, 5f);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void A_snapping_jump_keeps_whole_units_and_tweens_stop_at_time_scale_zero()
    {
        var (world, box) = World();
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
        // 20 of the 25 frames remain, as the 100 at scale zero don't count.
        world.Frames(30);
        Assert.Equal(new Vector3(7f, 0f, 3f), box.Transform.Position);
    }

    [Fact]
    public void A_rotation_takes_the_short_way()
    {
        var (world, box) = World();
        box.Transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        world.Engine.Tweens.RotateTo(box.Transform, new Vector3(0f, 10f, 0f), 0.2f);
        // Halfway through, the short way is near 0 degrees and the long way near 180.
        world.Frames(5);
        float y = box.Transform.LocalEulerAngles.Y;
        Assert.True(y > 350f || y < 10f, $"went the long way: {y}");
        world.Frames(10);
        Assert.Equal(10f, box.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var (world, box) = World();
        var tween = world.Engine.Tweens.Jump(box.Transform, new Vector3(10f, 0f, 0f), 5f, 1, 1f);
        world.Engine.Destroy(box);
        // The tween would need 50 frames, so after 3 only the destroyed object can have ended it.
        world.Frames(3);
        Assert.False(tween.IsRunning);
        Assert.Empty(world.Engine.Errors);
    }
}
