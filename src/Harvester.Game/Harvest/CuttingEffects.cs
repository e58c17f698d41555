/*
 * Slows the vehicle and plays a tinted burst for half a second after each reported cut, and throws
 * up dirt while contact with harvest ground lasts. Cuts and contacts only refill timers and start
 * particles; the physics step runs the timers down, sets the vehicle's speed and stops the
 * particles. The slowdown factor is computed separately, so changed upgrade levels count only
 * after UpdateSpeed runs again.
 */
using Harvester.Game.Saving;
using Harvester.Game.Vehicle;
using Harvester.Platform.Particles;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The harvester's side of cutting: the burst tinted by crop type, the short slowdown while cutting
/// (lessened by strength and rotation upgrades), and the dirt thrown up on harvestable ground.
/// </summary>
public sealed class CuttingEffects : Component, IPhysicsHooks
{
    public ParticleSystem?[] DirtParticleEffects = new ParticleSystem?[2];
    public ParticleSystem? HarvestParticleEffect;
    public VehicleController? VehicleController;
    public float InitialPlayerSpeed;
    public float ReducedPlayerSpeedCoef = 35f;
    public float SpeedIncreaseCoef = 10f;
    public float CurrentSpeedIncrease = 1f;
    public float CooldownTimer;
    public float DirtCooldownTimer;
    public float OnCollisionStayCooldown = 0.15f;

    protected override void Created()
    {
        VehicleController = GetComponent<VehicleController>();
        // Read before any slowdown, because this is the speed put back after each cut.
        InitialPlayerSpeed = VehicleController?.PlayerSpeed ?? 0f;
        UpdateSpeed();
    }

    public void DoHarvestParticleEffect(int cropType)
    {
        // Set before the null check, so cutting slows the vehicle even without a burst.
        CooldownTimer = 0.5f;
        var burst = HarvestParticleEffect;
        if (burst is null) return;
        if (!burst.IsPlaying) burst.Play();
        if (CropType.IsKnown(cropType)) burst.Color = CropType.All[cropType].Color;
    }

    protected override void PhysicsStep()
    {
        float dt = Engine.Time.DeltaTime;
        if (CooldownTimer > 0f)
        {
            CooldownTimer -= dt;
            if (VehicleController is not null)
            {
                float reduced = ReducedPlayerSpeedCoef / 100f * InitialPlayerSpeed * CurrentSpeedIncrease;
                // At speed 10 and factor 1.31 this gives 0.35 * 10 * 1.31 = 4.585. The inner Max
                // keeps the upper bound from falling below 0.01, where Clamp would throw.
                VehicleController.PlayerSpeed = Math.Clamp(reduced, 0.01f, Math.Max(0.01f, InitialPlayerSpeed));
            }
        }
        else
        {
            // Written on every step without a cut, so a lasting speed change must go into
            // InitialPlayerSpeed.
            if (VehicleController is not null) VehicleController.PlayerSpeed = InitialPlayerSpeed;
            if (HarvestParticleEffect is { IsPlaying: true }) HarvestParticleEffect.Stop();
        }

        if (DirtCooldownTimer > 0f) DirtCooldownTimer -= dt;
        else if (DirtParticleEffects[0] is { IsPlaying: true })
        {
            DirtParticleEffects[0]!.Stop();
            DirtParticleEffects[1]?.Stop();
        }
    }

    void IPhysicsHooks.ContactStaying(Collider other)
    {
        if (OnCollisionStayCooldown > 0f)
        {
            OnCollisionStayCooldown -= Engine.Time.DeltaTime;
            return;
        }
        OnCollisionStayCooldown = 0.15f;
        if (other.Tag != Tags.HarvestGround) return;
        DirtCooldownTimer = 0.5f;
        // The first effect's state decides for both.
        if (DirtParticleEffects[0] is { IsPlaying: false })
        {
            DirtParticleEffects[0]!.Play();
            DirtParticleEffects[1]?.Play();
        }
    }

    /// <summary>The slowdown factor from the saved strength and rotation levels.</summary>
    public void UpdateSpeed()
    {
        float c = SpeedIncreaseCoef / 100f + 1f;
        int s = Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1);
        int r = Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1);
        // Level 1 adds nothing. With c = 1.1, strength 3 and rotation 2 give 0.21 + 0.1 + 1 =
        // 1.31.
        CurrentSpeedIncrease = (MathF.Pow(c, s - 1) - 1f) + (MathF.Pow(c, r - 1) - 1f) + 1f;
    }

    /// <summary>The factor with the strength term at its top (the strength power-up).</summary>
    public void SetMaxSpeed()
    {
        float c = SpeedIncreaseCoef / 100f + 1f;
        int r = Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1);
        // Power 10 matches strength level 11. Nothing is saved, so UpdateSpeed undoes it.
        CurrentSpeedIncrease = (MathF.Pow(c, 10) - 1f) + (MathF.Pow(c, r - 1) - 1f) + 1f;
    }
}
