using Harvester.Platform.Scenes;

namespace Harvester.Platform.Audio;

/// <summary>Plays a clip (looping or once) and one-shots over it. The host's audio player makes the sound.</summary>
public sealed class AudioSource : Component
{
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayWhenEnabled { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? value : 1f;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Counts every play and one-shot, so that tests and the host can see what was asked.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = Clip is not null;
        PlayCount++;
        if (Clip is not null && !Loop) Engine.Audio.QueueOneShot(this, Clip, Volume);
    }

    /// <summary>Plays a clip once, overlapping whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        PlayCount++;
        Engine.Audio.QueueOneShot(this, clip, Volume * volumeScale);
    }

    protected internal override void Enabled()
    {
        if (PlayWhenEnabled) Play();
    }

    protected internal override void Disabled() => IsPlaying = false;
}
