using Harvester.Game.Settings;
using Harvester.Platform.Animation;
using Harvester.Platform.Audio;
using Harvester.Platform.Physics;
using Harvester.Platform.Pooling;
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

    private Loan<CropFlight> flight;

    /// <summary>
    /// The flying crop lent to this crop by the field's pool, from its cut animation until it lands. Read after that
    /// flying crop went back to the pool (this crop was never told), it throws rather than hand out another crop's.
    /// </summary>
    internal CropFlight? Flight
    {
        get => flight.Item;
        set => flight = value is null ? default : new Loan<CropFlight>(value);
    }

    /// <summary>This crop's flying crop has landed in storage (and gone back to the pool).</summary>
    internal bool FlightLanded { get; set; }

    // Waits 2 seconds after a cut, then stops the cut animation.
    private DelayedCall? animatorStop;

    protected override void Created()
    {
        // Made with the level, not at the cut: a field's thousands of cuts then allocate nothing for it.
        animatorStop = new DelayedCall(AnimationTime, StopAnimators);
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

        var stop = animatorStop ??= new DelayedCall(AnimationTime, StopAnimators);
        stop.Reset();
        Engine.Routines.Run(this, stop);
        foreach (var a in Animators) a.IsEnabled = true;
    }

    private void StopAnimators()
    {
        foreach (var a in Animators) a.IsEnabled = false;
    }
}
