/*
 * Checks the balance of the game's sound effects. Each clip is synthesised, measured at its
 * loudest stretch and scaled by its gain, and the results are compared with one another. Other
 * tests drive the limiter that spaces out repeats of one sound, passing the clock in by hand, and
 * check that a fixed list of names has both a clip and mix settings within range.
 */
using Harvester.Desktop.Audio;

namespace Harvester.Desktop.Tests.Audio;

public class SoundMixTests
{
    /// <summary>How loud a clip is heard at its level in the mix: the loudest 50 ms of it (RMS) times its gain.</summary>
    private static float HeardLoudness(string clip)
    {
        float[] s = ClipSynthesis.Make(clip);
        int window = ClipSynthesis.SampleRate / 20;
        double best = 0, sum = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A running sum of squares: each new sample is added and the one that just left the
            // window is taken off. Until the window is full, the sum is divided by the i + 1
            // samples seen so far, so a clip shorter than 50 ms still gets a true mean.
            sum += s[i] * s[i];
            if (i >= window) sum -= s[i - window] * s[i - window];
            best = Math.Max(best, sum / Math.Min(i + 1, window));
        }
        return (float)Math.Sqrt(best) * SoundMix.For(clip).Gain;
    }

    [Fact]
    public void No_sound_drowns_another_and_the_frequent_ones_sit_under_the_rare_ones()
    {
        var loudness = ClipSynthesis.Names.ToDictionary(n => n, HeardLoudness);
        float loudest = loudness.Values.Max(), quietest = loudness.Values.Min();
        string table = string.Join(", ", loudness.Select(p => $"{p.Key} {p.Value:0.000}"));
        // Within 8 dB of each other: every cue is heard over the rest, none covers them.
        Assert.True(loudest <= 2.5f * quietest, table);
        foreach (string frequent in new[] { "cut", "land", "coin" })
            foreach (string rare in new[] { "success", "level-complete", "powerup-start" })
                Assert.True(loudness[frequent] < loudness[rare], $"{frequent} should sit under {rare}: {table}");
    }

    [Fact]
    public void A_burst_of_one_sound_starts_one_voice_per_interval_and_other_sounds_are_not_held_back()
    {
        var limiter = new CueLimiter();
        float interval = SoundMix.For("coin").MinInterval;

        Assert.True(limiter.TryStart("coin", 10.0));
        for (int i = 0; i < 20; i++) Assert.False(limiter.TryStart("coin", 10.0)); // a sale's batch in one frame
        Assert.True(limiter.TryStart("cut", 10.0));
        Assert.True(limiter.TryStart("level-complete", 10.0));
        Assert.False(limiter.TryStart("coin", 10.0 + interval * 0.9));
        // Refused at 0.9 of the interval yet allowed at the full one: the wait counts from the
        // last start, and refused tries do not lengthen it.
        Assert.True(limiter.TryStart("coin", 10.0 + interval));
    }

    [Fact]
    public void Every_sound_the_game_names_is_made_and_has_its_place_in_the_mix()
    {
        string[] named = ["cut", "land", "coin", "success", "powerup-start", "powerup-end", "level-complete", "locked"];
        foreach (string name in named)
        {
            Assert.Contains(name, ClipSynthesis.Names);
            var entry = SoundMix.For(name);
            Assert.InRange(entry.Gain, 0.05f, 1f);
            Assert.InRange(entry.Voices, 1, 8);
        }
        Assert.InRange(SoundMix.EngineGain, 0.1f, 0.8f);
    }
}
