using System.Collections;
using Harvester.Game.Content;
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
public sealed class Harvest : Component
{
    public Animator[] animators = [];
    public MeshRenderer? _renderer;
    public Collider? _collider;
    public ParticleEffectHandler? harvestParticleEffectHandler;
    public bool isHarvested;
    public int cropType;
    public AudioClip? harvestSFX;
    public AudioSource? audioSource;

    private static readonly WaitSeconds AnimationTime = new(2f);

    /// <summary>The flying crop lent to this crop by the field's pool, from its cut animation until it lands.</summary>
    internal GoToHames? Flight { get; set; }

    /// <summary>This crop's flying crop has landed in storage (and gone back to the pool).</summary>
    internal bool FlightLanded { get; set; }

    protected override void Created()
    {
        // A crop placed by hand, not by the field builder, borrows the scene's effects and says so.
        if (harvestParticleEffectHandler is null)
        {
            harvestParticleEffectHandler = FindFirst<ParticleEffectHandler>();
            Engine.Log.Info("Particle handler yok");
        }
    }

    protected override void TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Blades || isHarvested) return;

        audioSource?.PlayOneShot(harvestSFX);
        HapticCue.Play(Engine, HapticPreset.Selection);
        harvestParticleEffectHandler?.DoHarvestParticleEffect(cropType);

        isHarvested = true;
        if (_renderer is not null) _renderer.Visible = false;
        if (_collider is not null) _collider.IsEnabled = false;

        Engine.Routines.Run(this, StopAnimators());
        foreach (var a in animators) a.IsEnabled = true;
    }

    private IEnumerator StopAnimators()
    {
        yield return AnimationTime;
        foreach (var a in animators) a.IsEnabled = false;
    }
}
