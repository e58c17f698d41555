/*
 * Checks the generated game sounds by measuring their samples, with no audio device involved.
 * One-shot clips are made whole and tested for length, peak and a quiet ending, while the engine
 * hum is filled block by block, its pitch and volume gliding from one call to the next. Pitch is
 * judged by comparing the energy at the expected frequency with the energy at another one, using
 * the Goertzel helper at the end of the class.
 */
using Harvester.Desktop.Audio;

namespace Harvester.Desktop.Tests.Audio;

public class SoundSynthesisTests
{
    /// <summary>
    /// Pairs each clip name with the longest it may last in seconds, which is an upper limit and
    /// not its exact length.
    /// </summary>
    public static TheoryData<string, float> Clips => new()
    {
        { "cut", 0.2f },
        { "coin", 0.6f },
        { "success", 1f },
        { "click", 0.05f },
        { "land", 0.15f },
        { "powerup-start", 0.6f },
        { "powerup-end", 0.6f },
        { "level-complete", 1.5f },
        { "locked", 0.4f },
        { "coin-roll", 0.6f },
        { "star", 0.6f },
        { "confetti", 0.8f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_one_shot_is_short_audible_within_full_scale_and_ends_in_silence(string clip, float longestSeconds)
    {
        float[] s = ClipSynthesis.Make(clip);

        Assert.InRange(s.Length, 1, (int)(longestSeconds * ClipSynthesis.SampleRate));
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower bound catches a clip too faint to hear, the upper one a clip that would be cut
        // off at full scale.
        Assert.InRange(peak, 0.3f, 1f);
        // The last sample is silent and the one before nearly so: no click when the voice stops.
        Assert.Equal(0f, s[^1], 3);
        Assert.InRange(MathF.Abs(s[^2]), 0f, 0.01f);
    }

    [Fact]
    public void The_success_sound_rises_from_its_first_note_to_a_higher_second()
    {
        float[] s = ClipSynthesis.Success();
        int rate = ClipSynthesis.SampleRate;
        // Both windows last a tenth of a second, one from 0.05 s and one from 0.35 s, so each
        // falls within a different note.
        var early = s.AsSpan((int)(0.05f * rate), rate / 10);
        var late = s.AsSpan((int)(0.35f * rate), rate / 10);
        Assert.True(Energy(early, 523.25f) > 4f * Energy(early, 783.99f), "the first note should be C5");
        Assert.True(Energy(late, 783.99f) > Energy(late, 523.25f), "the second note should be G5");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_engine_hum_sits_at_its_pitch_times_the_base_frequency(float pitch)
    {
        var hum = new EngineHum { TargetPitch = pitch, TargetVolume = 0.8f };
        var warm = new float[ClipSynthesis.SampleRate];
        hum.Fill(warm, ClipSynthesis.SampleRate); // let pitch and volume glide to their targets
        var s = new float[ClipSynthesis.SampleRate / 2];
        hum.Fill(s, ClipSynthesis.SampleRate);

        float at = EngineHum.BaseFrequency * pitch;
        // The comparison frequency lies off the hum's whole multiples, where overtones would raise
        // it: pitch 1 compares with 1.37 times the base, pitch 2 with 1.42 times.
        float elsewhere = EngineHum.BaseFrequency * (pitch < 1.5f ? pitch * 1.37f : pitch * 0.71f);
        Assert.True(Energy(s, at) > 5f * Energy(s, elsewhere), $"hum at pitch {pitch} is not at {at} Hz");
        foreach (float v in s) Assert.InRange(v, -1f, 1f);
    }

    [Fact]
    public void The_engine_hum_glides_between_pitches_and_volumes_without_jumps()
    {
        var hum = new EngineHum { TargetPitch = 0.5f, TargetVolume = 1f };
        var s = new float[4096];
        hum.Fill(s, ClipSynthesis.SampleRate);
        float last = s[^1];
        float biggest = 0f;
        for (int block = 0; block < 20; block++)
        {
            // The engine revs and the listener volume moves every block, as frames do.
            hum.TargetPitch = block % 2 == 0 ? 2f : 0.5f;
            hum.TargetVolume = block % 3 == 0 ? 0f : 1f;
            hum.Fill(s, ClipSynthesis.SampleRate);
            // Compares across the block border, where state lost between two calls to Fill would
            // show as a jump.
            biggest = MathF.Max(biggest, MathF.Abs(s[0] - last));
            for (int i = 1; i < s.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(s[i] - s[i - 1]));
            last = s[^1];
        }
        Assert.InRange(biggest, 0f, 0.2f);
    }

    [Fact]
    public void The_engine_hum_at_zero_volume_is_silent()
    {
        var hum = new EngineHum { TargetVolume = 0f };
        var s = new float[2048];
        hum.Fill(s, ClipSynthesis.SampleRate);
        foreach (float v in s) Assert.Equal(0f, v);
    }

    /// <summary>Energy of one frequency in the samples (Goertzel).</summary>
    private static float Energy(ReadOnlySpan<float> s, float frequency)
    {
        // The result is not divided by the sample count, so only spans of equal length may be
        // compared.
        double w = 2.0 * Math.PI * frequency / ClipSynthesis.SampleRate, k = 2.0 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (float v in s)
        {
            double s0 = v + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (float)(s1 * s1 + s2 * s2 - k * s1 * s2);
    }
}
