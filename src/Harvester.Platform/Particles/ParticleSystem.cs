/*
 * Simulates a pool of short-lived particles for one scene component. Play starts emission and
 * fires the burst; each Frame then ages and moves the live particles before emitting at the set
 * rate, so a particle emitted there first moves on the following frame. Live particles fill the
 * front of one array, and Particles exposes just that part. Stop leaves them to expire, while
 * Disabled drops them at once.
 */
using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Emits and moves small particles (simulated here, drawn by the host). Playing emits at
/// <see cref="EmissionRate"/> per second plus <see cref="BurstCount"/> at once; stopping ends the emission
/// and lets the live particles finish. <see cref="Color"/> is the material colour new particles take.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[64];
    private int count;
    /// <summary>
    /// Fraction of a particle still owed, carried between frames: at 30 per second and 0.02 s
    /// frames, 0.6 emits nothing, then 1.2 emits one and leaves 0.2.
    /// </summary>
    private float emitDebt;

    public Color Color { get; set; } = Color.White;

    public float EmissionRate { get; set; } = 30f;

    public int BurstCount { get; set; }

    public float Lifetime { get; set; } = 0.6f;

    public float StartSpeed { get; set; } = 4f;

    public float StartSize { get; set; } = 0.25f;

    /// <summary>Half-angle of the emission cone around the object's up direction, in degrees.</summary>
    public float SpreadDegrees { get; set; } = 35f;

    public float Gravity { get; set; } = -9.81f;

    public int MaxParticles { get; set; } = 256;

    public bool IsPlaying { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        for (int i = 0; i < BurstCount; i++) Emit();
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Frame()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        var g = new Vector3(0f, Gravity, 0f);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, so order is not kept; stepping i back
                // gives the moved one its own update this frame.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        emitDebt += EmissionRate * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
    }

    protected internal override void Disabled()
    {
        IsPlaying = false;
        count = 0;
    }

    private void Emit()
    {
        // At the cap the particle is dropped, not queued for later.
        if (count >= MaxParticles) return;
        // Doubles up to the cap: 64, 128, 256 with the defaults.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var random = Engine.Random;
        float spread = SpreadDegrees * Rotations.Deg2Rad;
        float angle = random.Range(0f, MathF.PI * 2f);
        float tilt = random.Range(0f, spread);
        // Unit vector leaning from local up by tilt and turned around it by angle; tilt 0 gives
        // (0, 1, 0).
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(angle), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(angle));
        var dir = Vector3.Transform(local, Transform.Rotation);
        particles[count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * StartSpeed * random.Range(0.6f, 1f),
            Age = 0f,
            Lifetime = Lifetime * random.Range(0.7f, 1f),
            Size = StartSize * random.Range(0.6f, 1f),
            Color = Color,
        };
    }
}
