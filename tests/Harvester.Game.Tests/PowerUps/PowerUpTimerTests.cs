/*
 * Checks the timed power-ups of a running level: how long each lasts, what it changes on the
 * harvester and what is put back when it ends. Each test builds a PowerUpsWorld with chosen saved
 * levels, starts power-ups through Take or Grant, steps the frame loop at 50 frames a second and
 * reads timers, labels, buttons and blade sets. To reach an expiry quickly, some tests write a
 * tiny value into Timers and run two more frames. Saved width level n scales by 1.1 to the power n
 * - 1; saved strength level n, from 2 up, mounts Set(n - 2).
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.PowerUps;
using Harvester.Game.Upgrades;

namespace Harvester.Game.Tests.PowerUps;

public class PowerUpTimerTests
{
    /// <summary>
    /// Width factor while the power-up runs. It replaces the saved level's factor instead of
    /// multiplying it: at width level 3 the sets stand at BladeScale * F9, not at BladeScale * 1.21
    /// * F9.
    /// </summary>
    private const float F9 = 2.3579476f;

    [Theory]
    [InlineData(PowerUpType.Strength)]
    [InlineData(PowerUpType.Width)]
    [InlineData(PowerUpType.Magnet)]
    [InlineData(PowerUpType.Capacity)]
    public void A_grant_counts_down_from_00_29_on_its_locked_button_and_its_expiry_undoes_it(int type)
    {
        // The levels make the ordinary state differ from the powered one: strength 3 mounts
        // Set(1), width 2 gives the factor 1.1 and capacity 2 gives 200. AssertApplied has these
        // numbers built in, so a change here needs the same change there.
        var w = new PowerUpsWorld(strengthLevel: 3, widthLevel: 2, capacityLevel: 2);
        var button = w.ButtonOf(type);
        var label = w.LabelOf(type);
        Assert.True(button.Interactable);
        Assert.False(label.IsEnabled);

        PowerUpType.Grant(w.PowerUps, type);
        // One frame takes 0.02 s off the 30 s, and the label drops the fraction: 29.98 shows as
        // 00:29.
        w.World.Frames(1);

        Assert.Equal("00:29", label.Text);
        Assert.True(label.IsEnabled);
        Assert.False(button.Interactable);
        Assert.True(button.SceneObject.GetChild(1).ActiveSelf);
        Assert.False(button.SceneObject.GetChild(0).ActiveSelf);
        AssertApplied(w, type, true);

        // Up to the last frames of the 30 s at 50 frames a second, then past its end.
        w.World.Frames(30 * 50 - 3);
        // 1 + 1497 frames have run, so about 0.04 s is left. The label already reads 00:00, yet
        // the effect must still hold until the timer itself has run out.
        Assert.Equal("00:00", label.Text);
        AssertApplied(w, type, true);
        // This reaches frame 1502, two past the nominal end at 1500, which leaves room for
        // rounding in the summed frame times.
        w.World.Frames(4);

        Assert.Equal("", label.Text);
        Assert.False(label.IsEnabled);
        Assert.True(button.Interactable);
        Assert.False(button.SceneObject.GetChild(1).ActiveSelf);
        Assert.True(button.SceneObject.GetChild(0).ActiveSelf);
        AssertApplied(w, type, false);
    }

    private static void AssertApplied(PowerUpsWorld w, int type, bool on)
    {
        float f2 = 1.1f;
        Assert.Equal(on, w.PowerUps.InForce[type]);
        switch (type)
        {
            case PowerUpType.Strength:
                Assert.Same(on ? w.TopSet : w.Set(1), w.MountedSet());
                // Strength changes which set is mounted and leaves the width alone, so the factor
                // is 1.1 both on and off.
                Assert.Equal(HarvesterSizes.BladeScale * f2, w.MountedSet().Transform.LocalScale.X, 5);
                break;
            case PowerUpType.Width:
                Assert.Equal(HarvesterSizes.BladeScale * (on ? F9 : f2), w.Set(1).Transform.LocalScale.X, 5);
                // The top set is widened too, although it is not mounted in this case, so a later
                // change of set finds the right width.
                Assert.Equal(HarvesterSizes.BladeScale * (on ? F9 : f2), w.TopSet.Transform.LocalScale.X, 5);
                Assert.Equal(on ? F9 : f2, w.CuttingPart.Transform.LocalScale.X, 5);
                Assert.Equal(HarvesterSizes.BladeScale, w.Set(1).Transform.LocalScale.Y, 6);
                break;
            case PowerUpType.Magnet:
                Assert.Equal(on ? 10f : 5f, w.PowerUps.SphereCollider!.Radius);
                break;
            case PowerUpType.Capacity:
                Assert.Equal(on, w.PowerUps.IsCapacityOn);
                Assert.Equal(on ? 1500 : 200, (int)w.World.Engine.Level.Capacity);
                break;
        }
    }

    [Fact]
    public void A_grant_refills_every_other_running_power_up_and_shows_the_recharge_notice_for_a_while()
    {
        var w = new PowerUpsWorld();
        Assert.False(w.RechargeText.ActiveSelf);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Strength]);
        Assert.False(w.RechargeText.ActiveSelf);
        // Lowered by hand so that a refill to 30 can be told from a timer that was merely left
        // running.
        w.PowerUps.Timers[PowerUpType.Strength] = 5f;

        w.PowerUps.Take(PowerUpType.All[PowerUpType.Magnet]);

        // No frame has run since Take, so the values are compared exactly. Width was not running
        // and stays at 0: a refill must not start it.
        Assert.Equal(30f, w.PowerUps.Timers[PowerUpType.Strength]);
        Assert.Equal(30f, w.PowerUps.Timers[PowerUpType.Magnet]);
        Assert.Equal(0f, w.PowerUps.Timers[PowerUpType.Width]);
        Assert.True(w.RechargeText.ActiveSelf);
        w.World.Frames(3 * 50 + 2);
        Assert.False(w.RechargeText.ActiveSelf);
    }

    [Fact]
    public void Taking_a_running_power_up_again_restarts_it_at_the_full_time_without_the_notice()
    {
        var w = new PowerUpsWorld();
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Capacity]);
        w.World.Frames(100);
        Assert.Equal(28f, w.PowerUps.Timers[PowerUpType.Capacity], 3);

        w.PowerUps.Take(PowerUpType.All[PowerUpType.Capacity]);

        Assert.Equal(30f, w.PowerUps.Timers[PowerUpType.Capacity]);
        Assert.Equal(1500, (int)w.World.Engine.Level.Capacity);
        Assert.False(w.RechargeText.ActiveSelf);
    }

    [Fact]
    public void With_width_level_1_the_blades_are_0_127_wide_and_0_2996_with_the_power_up()
    {
        var w = new PowerUpsWorld();
        Assert.Equal(0.1270657f, w.BaseSet.Transform.LocalScale.X, 6);
        Assert.Equal(1f, w.CuttingPart.Transform.LocalScale.X, 6);

        w.PowerUps.Take(PowerUpType.All[PowerUpType.Width]);

        // 0.1270657 * 2.3579476 is about 0.29961. The cutting part has a plain scale of 1, so it
        // shows the factor itself.
        Assert.Equal(0.2996f, w.BaseSet.Transform.LocalScale.X, 4);
        Assert.Equal(2.358f, w.CuttingPart.Transform.LocalScale.X, 3);
        Assert.Equal(0.2996f, w.TopSet.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Strength_running_out_while_width_runs_mounts_the_levels_set_at_the_power_up_width()
    {
        var w = new PowerUpsWorld(strengthLevel: 4, widthLevel: 3);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Width]);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Strength]);
        Assert.Same(w.TopSet, w.MountedSet());
        Assert.Equal(HarvesterSizes.BladeScale * F9, w.TopSet.Transform.LocalScale.X, 5);

        w.World.Frames(1);
        // 0.001 s is less than one frame's 0.02 s, so the next frame carries the timer past its
        // end.
        w.PowerUps.Timers[PowerUpType.Strength] = 0.001f;
        w.World.Frames(2);

        Assert.False(w.PowerUps.InForce[PowerUpType.Strength]);
        // Strength level 4 maps to Set(2), which must come back at the width still in force, F9,
        // and not at the saved 1.21.
        Assert.Same(w.Set(2), w.MountedSet());
        Assert.Equal(HarvesterSizes.BladeScale * F9, w.Set(2).Transform.LocalScale.X, 5);
        Assert.Equal(F9, w.CuttingPart.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Width_running_out_while_strength_runs_returns_both_sets_to_the_saved_width()
    {
        var w = new PowerUpsWorld(strengthLevel: 4, widthLevel: 3);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Strength]);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Width]);
        w.World.Frames(1);
        w.PowerUps.Timers[PowerUpType.Width] = 0.001f;
        w.World.Frames(2);

        float f = 1.1f * 1.1f;
        Assert.Same(w.TopSet, w.MountedSet());
        Assert.Equal(HarvesterSizes.BladeScale * f, w.TopSet.Transform.LocalScale.X, 5);
        Assert.Equal(HarvesterSizes.BladeScale * f, w.Set(2).Transform.LocalScale.X, 5);
        Assert.Equal(f, w.CuttingPart.Transform.LocalScale.X, 5);
        Assert.True(w.PowerUps.InForce[PowerUpType.Strength]);
    }

    [Fact]
    public void The_station_halts_the_timers_and_its_exit_reapplies_strength_width_and_magnet()
    {
        var w = new PowerUpsWorld(strengthLevel: 2);
        IPowerUpStationControl station = w.PowerUps;
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Strength]);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Width]);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Magnet]);
        w.World.Frames(1);

        // The station's entry: halt, DeleteWidth, DeleteStrength, then both flags cleared.
        station.SuspendPowerUps();
        Assert.True(w.PowerUps.IsHalted);
        Assert.False(w.PowerUps.InForce[PowerUpType.Width]);
        Assert.False(w.PowerUps.InForce[PowerUpType.Strength]);

        // DeleteStrength runs while the width flag is still set, so the level's set keeps the power-up width.
        Assert.Same(w.Set(0), w.MountedSet());
        Assert.Equal(HarvesterSizes.BladeScale * F9, w.Set(0).Transform.LocalScale.X, 5);
        // Read after the halt: the 100 frames that follow, 2 s of play, must leave the timer and
        // its text untouched.
        float strength = w.PowerUps.Timers[PowerUpType.Strength];
        w.World.Frames(100);
        Assert.Equal(strength, w.PowerUps.Timers[PowerUpType.Strength]);
        Assert.Equal("00:29", w.LabelOf(PowerUpType.Strength).Text);

        station.CheckForActivePowerUps();

        Assert.False(w.PowerUps.IsHalted);
        Assert.True(w.PowerUps.InForce[PowerUpType.Strength]);
        Assert.True(w.PowerUps.InForce[PowerUpType.Width]);
        Assert.Same(w.TopSet, w.MountedSet());
        Assert.Equal(HarvesterSizes.BladeScale * F9, w.TopSet.Transform.LocalScale.X, 5);
        Assert.Equal(10f, w.PowerUps.SphereCollider!.Radius);
        w.World.Frames(1);
        Assert.True(w.PowerUps.Timers[PowerUpType.Strength] < strength);
    }

    [Fact]
    public void A_saved_strength_level_below_1_counts_as_level_1_when_strength_runs_out()
    {
        // By the level - 2 rule, level 0 would point below the first container, so the expiry has
        // to mount the base set, as it does for level 1.
        var w = new PowerUpsWorld(strengthLevel: 0);
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Strength]);
        w.World.Frames(1);
        w.PowerUps.Timers[PowerUpType.Strength] = 0.001f;
        w.World.Frames(2);

        Assert.Same(w.BaseSet, w.MountedSet());
        Assert.True(w.ButtonOf(PowerUpType.Strength).Interactable);
    }
}
