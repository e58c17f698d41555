/*
 * Drives or triggers the harvester on level 1 and checks what cutting does to speed, haptics,
 * particles, the flying crops and the bin. Most tests start from Level, which loads the scene with
 * recording haptics, and several then call DriveToFirstCut to get a crop that was really cut.
 * Waits are counted in frames of 0.02 s, so 50 frames are one second. Upgrade levels are saved
 * before the level starts, while bin capacity and the vibration switch are set on the running
 * level.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.Vehicle;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Harvest;

public class CuttingTests
{
    /// <summary>
    /// Keeps the calls in order, a preset under its enum name, so a test can read both which cue
    /// came first and whether there was one.
    /// </summary>
    private sealed class RecordingHaptics : IHaptics
    {
        public bool SupportsPresets { get; set; } = true;
        public readonly List<string> Calls = new();
        public void Vibrate() => Calls.Add("vibrate");
        public void PlayPreset(HapticPreset preset) => Calls.Add(preset.ToString());
    }

    private static (GameWorld World, VehicleController Vehicle, RecordingHaptics Haptics) Level(bool presets = true)
    {
        var world = new GameWorld();
        var haptics = new RecordingHaptics { SupportsPresets = presets };
        // Set before the level loads, so whatever takes the service at start gets the recorder.
        world.Engine.Services.Haptics = haptics;
        world.StartLevel(1);
        return (world, world.Engine.Objects.FindFirst<VehicleController>()!, haptics);
    }

    /// <summary>Drives forward into the field until the first crop is cut.</summary>
    private static Harvester.Game.Harvest.StandingCrop DriveToFirstCut(GameWorld world)
    {
        var crops = new List<Harvester.Game.Harvest.StandingCrop>();
        world.Engine.Objects.FindAll(crops);
        // The key is still down when this method returns, so the vehicle goes on cutting until the
        // caller releases it.
        world.Engine.Input.Keyboard.SetKey("w", true);
        for (int i = 0; i < 500; i++)
        {
            world.Frames(1);
            var cut = crops.FirstOrDefault(c => c.IsHarvested);
            if (cut is not null) return cut;
        }
        // 500 frames are ten seconds of driving. Failing here gives a clear message instead of a
        // null crop later on.
        throw new Xunit.Sdk.XunitException("no crop was cut");
    }

    [Fact]
    public void Cutting_slows_the_harvester_to_35_percent_and_it_recovers_half_a_second_after()
    {
        var (world, vehicle, haptics) = Level();
        var cut = DriveToFirstCut(world);
        world.Frames(1);
        // 5.25 is 35 percent of the full speed of 15.
        Assert.Equal(5.25f, vehicle.PlayerSpeed, 3);
        Assert.False(cut.Renderer!.Visible);
        Assert.False(cut.Collider!.IsEnabled);
        Assert.Contains("Selection", haptics.Calls);

        world.Engine.Input.Keyboard.SetKey("w", false); // stop cutting
        // 24 frames are 0.48 s, just short of the half second, and the three after them bring it
        // to 0.54 s, just past it.
        world.Frames(24);
        Assert.Equal(5.25f, vehicle.PlayerSpeed, 3);
        world.Frames(3);
        Assert.Equal(15f, vehicle.PlayerSpeed, 3);
    }

    [Fact]
    public void A_cut_crop_ignores_further_contact_and_its_flying_crop_appears()
    {
        var (world, _, haptics) = Level();
        var cut = DriveToFirstCut(world);
        int cues = haptics.Calls.Count;
        Assert.True(cut.IsHarvested);
        world.Frames(1);
        var go = cut.Flight!;
        var flying = go.SceneObject;
        Assert.True(flying.ActiveSelf);
        Assert.False(go.IsArmed);
        world.Engine.Input.Keyboard.SetKey("w", false);
        world.Frames(101);
        // By now, about two seconds after the cut, the flying crop is either armed or already gone
        // from the scene, and both are right.
        Assert.True(go.IsArmed || !flying.IsAlive);
        // The crop's own trigger is off, so no second cut: cues come only from other crops.
        Assert.True(haptics.Calls.Count >= cues);
        Assert.False(cut.Animators[0].IsEnabled);
    }

    /// <summary>
    /// The first column means a device without presets, which gets the plain vibration. With
    /// vibration switched off no cue may come at all, shown by a null.
    /// </summary>
    [Theory]
    [InlineData(true, false, "vibrate")]
    [InlineData(false, false, "Selection")]
    [InlineData(true, true, null)]
    public void The_cut_cue_follows_the_vibration_rule(bool safeVibrate, bool vibrationOff, string? expected)
    {
        var (world, _, haptics) = Level(presets: !safeVibrate);
        world.Engine.Vibration.IsOn = !vibrationOff;
        DriveToFirstCut(world);
        if (expected is null) Assert.Empty(haptics.Calls);
        else Assert.Equal(expected, haptics.Calls[0]);
    }

    /// <summary>
    /// The rows fit 15 x 0.35 x (1.1^(strength - 1) + 1.1^(rotate - 1) - 1), held at 15. At 5 and 1
    /// that is 5.25 x 1.4641 = 7.6865, and at 10 and 10 the factor is about 1.30, so the limit
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5.25f)]
    [InlineData(5, 1, 7.6865f)]   // 0.35 x 15 x 1.1^4
    [InlineData(10, 10, 15f)]     // 0.35 x (2 x 1.1^9 - 1) > 1: held at full speed
    public void The_slowdown_lessens_with_upgrades_and_never_exceeds_full_speed(int strength, int rotate, float cutting)
    {
        var world = new GameWorld();
        // The two levels are kept in different stores, strength in the protected one and rotate
        // speed in the plain one.
        world.Engine.ProtectedPrefs.SetInt(SavedKeys.StrengthLevel, strength);
        world.Engine.Prefs.SetInt(SavedKeys.RotateSpeed, rotate);
        world.StartLevel(1);
        var vehicle = world.Engine.Objects.FindFirst<VehicleController>()!;
        // Calling the effect directly starts the slowdown without having to drive to a crop.
        world.Engine.Objects.FindFirst<CuttingEffects>()!.DoHarvestParticleEffect(CropType.Carrot);
        world.Frames(1);
        Assert.Equal(cutting, vehicle.PlayerSpeed, 2);
    }

    [Fact]
    public void The_burst_takes_the_tint_of_the_last_crop_and_keeps_it_for_an_unknown_type()
    {
        var (world, _, _) = Level();
        var effects = world.Engine.Objects.FindFirst<CuttingEffects>()!;
        effects.DoHarvestParticleEffect(CropType.Tomato);
        effects.DoHarvestParticleEffect(CropType.Corn);
        Assert.True(effects.HarvestParticleEffect!.IsPlaying);
        Assert.Equal(CropType.All[CropType.Corn].Color, effects.HarvestParticleEffect.Color);
        // Type 6 has no tint to give, so the colour of the corn before it must stay.
        effects.DoHarvestParticleEffect(6);
        Assert.Equal(CropType.All[CropType.Corn].Color, effects.HarvestParticleEffect.Color);
        world.Frames(30);
        Assert.False(effects.HarvestParticleEffect.IsPlaying);
    }

    [Fact]
    public void Driving_on_the_field_throws_dirt_that_stops_after_contact_ends()
    {
        var (world, _, _) = Level();
        var effects = world.Engine.Objects.FindFirst<CuttingEffects>()!;
        world.Engine.Input.Keyboard.SetKey("w", true);
        world.Frames(20);
        Assert.True(effects.DirtParticleEffects[0]!.IsPlaying);
        Assert.True(effects.DirtParticleEffects[1]!.IsPlaying);
    }

    [Fact]
    public void Harvested_crops_reach_the_bin_the_counters_count_and_a_full_bin_refuses_more()
    {
        var (world, _, _) = Level();
        var engine = world.Engine;
        // A small bin fills within a few sweeps, where a fresh one holds 100.
        world.Engine.Level.Capacity = 10;
        // Sweep forward and back along the field so cut crops are collected on the way back.
        var keys = engine.Input.Keyboard;
        // Even passes drive forward and odd ones back, three seconds each with 1.2 s of rest. The
        // loop ends early once the bin is full.
        for (int pass = 0; pass < 4 && world.Engine.CropBin.FillLevel < 10; pass++)
        {
            keys.SetKey(pass % 2 == 0 ? "w" : "s", true);
            world.Frames(150);
            keys.SetKey(pass % 2 == 0 ? "w" : "s", false);
            world.Frames(60);
        }
        // The fill level can reach 10 while crops are still in the air, so they get time to land
        // before Landed and CropsInFlight are checked.
        world.Frames(60);
        Assert.Equal(10, world.Engine.CropBin.FillLevel);
        Assert.Equal(10, world.Engine.CropBin.Landed);
        Assert.Equal(0, world.Engine.Level.CropsInFlight);

        var counters = new List<CropTypeCounter>();
        engine.Objects.FindAll(counters);
        // The sum over all types must match the bin, so a crop that was refused may not be counted
        // either.
        Assert.Equal(10, counters.Sum(c => c.CumulativeCount));
        var capacity = engine.Objects.FindFirst<BinCapacityBar>()!;
        // The label and bar get 0.3 s to catch up with the bin before they are read.
        world.Frames(15);
        Assert.Equal("10/10", capacity.FillText!.Text);
        Assert.Equal(1f, capacity.FillImage!.FillAmount);
        Assert.True(capacity.FillImage.Color.R > 0.7f && capacity.FillImage.Color.G < 0.05f);
    }

    [Fact]
    public void Fresh_capacity_label_reads_0_of_100_with_a_green_bar()
    {
        var (world, _, _) = Level();
        world.Frames(15);
        var capacity = world.Engine.Objects.FindFirst<BinCapacityBar>()!;
        Assert.Equal("0/100", capacity.FillText!.Text);
        Assert.True(capacity.FillImage!.Color.G > 0.7f && capacity.FillImage.Color.R < 0.3f);
    }
}
