namespace Harvester.Platform.Audio;

/// <summary>A one-shot asked for since the frame began; the host plays them while it draws the frame.</summary>
public readonly record struct OneShot(AudioSource Source, AudioClip Clip, float Volume, float Pitch);

/// <summary>The engine's sound state: the global listener volume and this frame's one-shots.</summary>
public sealed class AudioSystem
{
    private readonly List<OneShot> oneShots = new(MaxOneShots); // room for a frame's most from the start
    private float listenerVolume = 1f;

    /// <summary>One-shot sounds a frame plays at most; more in one frame are dropped.</summary>
    private const int MaxOneShots = 64;

    /// <summary>Every sound is multiplied by this; 0 silences the game at once.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<OneShot> OneShotsThisFrame => oneShots;

    internal void QueueOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (oneShots.Count < MaxOneShots) oneShots.Add(new OneShot(source, clip, volume, source.Pitch));
    }

    internal void BeginFrame() => oneShots.Clear();
}
