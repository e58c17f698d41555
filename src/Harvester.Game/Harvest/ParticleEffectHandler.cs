/*
 * Turns cuts and ground contact into timed effects on the vehicle. Harvest calls
 * DoHarvestParticleEffect for each cut crop, which tints the burst and starts a half-second timer;
 * while that runs, PhysicsStep holds the vehicle at a reduced speed, then restores full speed and
 * stops the burst. Ground contact feeds a separate timer for the dirt in the same way. The reduced
 * speed depends on a factor computed from saved upgrade levels, not on each step but when
 * UpdateSpeed or SetMaxSpeed is called.
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Vehicle;
using Harvester.Platform.Particles;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The harvester's side of cutting: the burst tinted by crop type, the short slowdown while cutting
/// (lessened by strength and rotation upgrades), and the dirt thrown up on harvestable ground.
/// </summary>
public sealed class ParticleEffectHandler : Component
{
    public ParticleSystem?[] dirtParticleEffects = new ParticleSystem?[2];
    public ParticleSystem? harvestParticleEffect;
    public VehicleController? vehicleController;
    public float initialPlayerSpeed;
    public float reducedPlayerSpeedCoef = 35f;
    public float speedIncreaseCoef = 10f;
    public float currentSpeedIncrease = 1f;
    public float cooldownTimer;
    public float dirtCooldownTimer;
    public float onCollisionStayCooldown = 0.15f;

    protected override void Created()
    {
        vehicleController = GetComponent<VehicleController>();
        // Must be taken before the first slowed step, or the reduced speed would be kept as the
        // full one; without a vehicle it is 0.
        initialPlayerSpeed = vehicleController?.playerSpeed ?? 0f;
        UpdateSpeed();
    }

    public void DoHarvestParticleEffect(int cropType)
    {
        cooldownTimer = 0.5f;
        var burst = harvestParticleEffect;
        if (burst is null) return;
        if (!burst.IsPlaying) burst.Play();
        // An unknown type has no row in the table, so the burst keeps its last colour.
        if (CropType.IsKnown(cropType)) burst.Color = CropType.All[cropType].Color;
    }

    protected override void PhysicsStep()
    {
        float dt = Engine.Time.DeltaTime;
        if (cooldownTimer > 0f)
        {
            cooldownTimer -= dt;
            if (vehicleController is not null)
            {
                float reduced = reducedPlayerSpeedCoef / 100f * initialPlayerSpeed * currentSpeedIncrease;
                // The full speed caps the result, so a large upgrade factor can cancel the
                // slowdown but not make cutting faster than driving. At full speed 10 and factor 1
                // this gives 3.5.
                vehicleController.playerSpeed = Math.Clamp(reduced, 0.01f, Math.Max(0.01f, initialPlayerSpeed));
            }
        }
        else
        {
            if (vehicleController is not null) vehicleController.playerSpeed = initialPlayerSpeed;
            if (harvestParticleEffect is { IsPlaying: true }) harvestParticleEffect.Stop();
        }

        // The first system's state decides for both, here and when starting, so the second plays
        // only alongside it.
        if (dirtCooldownTimer > 0f) dirtCooldownTimer -= dt;
        else if (dirtParticleEffects[0] is { IsPlaying: true })
        {
            dirtParticleEffects[0]!.Stop();
            dirtParticleEffects[1]?.Stop();
        }
    }

    protected override void ContactStaying(Collider other)
    {
        if (onCollisionStayCooldown > 0f)
        {
            onCollisionStayCooldown -= Engine.Time.DeltaTime;
            return;
        }
        onCollisionStayCooldown = 0.15f;
        if (other.Tag != Tags.HarvestGround) return;
        // Longer than the 0.15 second wait between checks, so the dirt keeps playing from one
        // check to the next while contact lasts.
        dirtCooldownTimer = 0.5f;
        if (dirtParticleEffects[0] is { IsPlaying: false })
        {
            dirtParticleEffects[0]!.Play();
            dirtParticleEffects[1]?.Play();
        }
    }

    /// <summary>The slowdown factor from the saved strength and rotation levels.</summary>
    public void UpdateSpeed()
    {
        float c = speedIncreaseCoef / 100f + 1f;
        int s = Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1);
        int r = Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1);
        // The two upgrades add their gains instead of multiplying: with c = 1.1, level 2 in both
        // gives 0.1 + 0.1 + 1 = 1.2.
        currentSpeedIncrease = (MathF.Pow(c, s - 1) - 1f) + (MathF.Pow(c, r - 1) - 1f) + 1f;
    }

    /// <summary>The factor with the strength term at its top (the strength power-up).</summary>
    public void SetMaxSpeed()
    {
        float c = speedIncreaseCoef / 100f + 1f;
        int r = Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1);
        // The saved strength is not read or changed here, so calling UpdateSpeed afterwards brings
        // the normal factor back.
        currentSpeedIncrease = (MathF.Pow(c, 10) - 1f) + (MathF.Pow(c, r - 1) - 1f) + 1f;
    }
}
