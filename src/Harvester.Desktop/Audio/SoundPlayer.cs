using Harvester.Platform;
using Harvester.Platform.Audio;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Audio;

/// <summary>
/// Plays the frame's sounds: the "engine" hum while a looping source plays it (its pitch following the
/// source's), and every one-shot asked for this frame on a voice of its own, so quick repeats overlap, each at
/// its level in the <see cref="SoundMix"/> and no more often than the mix allows.
/// Everything is scaled by the listener volume through the device's master volume, so 0 silences all at once.
/// Only made when an audio device is open; without one the game is silent and nothing here runs.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    public const string EngineClip = "engine";

    private static readonly Type AudioSourceType = typeof(AudioSource);

    private readonly Engine engine;
    private readonly ILog log;
    private readonly Dictionary<string, Voices> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly CueLimiter limiter = new();
    private float masterVolume = -1f;
    private uint variation = 1;

    public SoundPlayer(Engine engine, ILog log)
    {
        this.engine = engine;
        this.log = log;
        foreach (string name in ClipSynthesis.Names) clips[name] = new Voices(Load(ClipSynthesis.Make(name)), SoundMix.For(name).Voices);
        LoopVoice.Open();
    }

    /// <summary>Brings the sound in line with this frame: listener volume, loops, one-shots.</summary>
    public void Update()
    {
        var audio = engine.Audio;
        float listener = audio.ListenerVolume;
        if (listener != masterVolume)
        {
            Raylib.SetMasterVolume(listener);
            masterVolume = listener;
        }
        UpdateLoops();
        var shots = audio.OneShotsThisFrame;
        for (int i = 0; i < shots.Count; i++) PlayOneShot(shots[i]);
    }

    /// <summary>Fades the loops out while the game is suspended (minimised); the next update brings them back.</summary>
    public void Suspend() => LoopVoice.Set(1f, 0f);

    private void UpdateLoops()
    {
        float volume = 0f, pitch = 1f;
        var sources = engine.Objects.OfType(AudioSourceType);
        for (int i = 0; i < sources.Count; i++)
        {
            var source = (AudioSource)sources[i];
            if (!source.Loop || !source.IsPlaying || source.Clip is not { } clip || !source.IsActiveAndEnabled || !source.SceneObject.IsAlive) continue;
            if (clip.Name != EngineClip)
            {
                Report(clip.Name);
                continue;
            }
            // Several engines at once are heard as the loudest of them.
            if (source.Volume > volume)
            {
                volume = source.Volume;
                pitch = source.Pitch;
            }
        }
        LoopVoice.Set(pitch, volume * SoundMix.EngineGain);
    }

    private void PlayOneShot(in OneShot shot)
    {
        string name = shot.Clip.Name;
        if (!clips.TryGetValue(name, out var voices))
        {
            Report(name);
            return;
        }
        // A burst asked for in one moment (a swath of cuts, a sale's coins) starts one voice per interval.
        if (!limiter.TryStart(name, Raylib.GetTime())) return;
        float pitch = shot.Pitch > 0f ? shot.Pitch : 1f;
        // Repeated cuts, landings and coins each sound a touch different, so a run of them does not buzz.
        if (name is "cut" or "land" or "coin") pitch *= 0.94f + 0.12f * NextVariation();
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(shot.Volume * SoundMix.For(name).Gain, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(sound);
    }

    private float NextVariation()
    {
        variation = variation * 1664525u + 1013904223u;
        return (variation >> 8) / 16777216f;
    }

    private void Report(string name)
    {
        if (reportedMissing.Add(name)) log.Warning($"No sound named '{name}'; it stays silent.");
    }

    private static Sound Load(float[] samples)
    {
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = ClipSynthesis.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        LoopVoice.Close();
        foreach (var voices in clips.Values) voices.Dispose();
        clips.Clear();
    }

    /// <summary>A clip and its aliases, used in turn; the oldest voice is taken over when all are busy.</summary>
    private sealed class Voices : IDisposable
    {
        private readonly Sound source;
        private readonly Sound[] voices;
        private int next;

        public Voices(Sound source, int count)
        {
            this.source = source;
            voices = new Sound[count];
            voices[0] = source;
            for (int i = 1; i < count; i++) voices[i] = Raylib.LoadSoundAlias(source);
        }

        public Sound Next()
        {
            var sound = voices[next];
            next = (next + 1) % voices.Length;
            return sound;
        }

        public void Dispose()
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(source);
        }
    }
}
