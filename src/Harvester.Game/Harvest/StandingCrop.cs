using System.Collections;
using Harvester.Game.Settings;
using Harvester.Platform.Animation;
using Harvester.Platform.Audio;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Harvest;

/// <summary>A standing crop. The blades cut it once: sound, haptic cue, particles, and its cut animation.</summary>
public sealed class StandingCrop : Component, IPhysicsHooks
{
    public Animator[] Animators = [];
    public MeshRenderer? Renderer;
    public Collider? Collider;
    public CuttingEffects? CuttingEffects;
    public bool IsHarvested;
    /// <summary>The crop's row in <see cref="CropType"/>; any other number is cut and flies but counts nowhere.</summary>
    public int Type;
    public AudioClip? CutSound;
    public AudioSource? AudioSource;

    private static readonly WaitSeconds AnimationTime = new(2f);

    /// <summary>The flying crop lent to this crop by the field's pool, from its cut animation until it lands.</summary>
    internal CropFlight? Flight { get; set; }

    /// <summary>This crop's flying crop has landed in storage (and gone back to the pool).</summary>
    internal bool FlightLanded { get; set; }

    protected override void Created()
    {
        // A crop placed by hand, not by the field builder, borrows the scene's effects and says so.
        if (CuttingEffects is null)
        {
            CuttingEffects = FindFirst<CuttingEffects>();
            Engine.Log.Info("Particle handler yok");
        }
    }

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Blades || IsHarvested) return;

        AudioSource?.PlayOneShot(CutSound);
        HapticCue.Play(Engine, HapticPreset.Selection);
        CuttingEffects?.DoHarvestParticleEffect(Type);

        IsHarvested = true;
        if (Renderer is not null) Renderer.Visible = false;
        if (Collider is not null) Collider.IsEnabled = false;

        Engine.Routines.Run(this, StopAnimators());
        foreach (var a in Animators) a.IsEnabled = true;
    }

    private IEnumerator StopAnimators()
    {
        yield return AnimationTime;
        foreach (var a in Animators) a.IsEnabled = false;
    }
}
