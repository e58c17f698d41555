namespace Harvester.Desktop.Audio;

/// <summary>
/// How loud each sound plays and how often it may start, so that no sound drowns the others: frequent sounds
/// (cuts, crops landing, coins) are quieter and start at most once per short interval however many are asked
/// for at once, and rare ones (an upgrade, a level complete) stand out. The engine hum sits under them all.
/// </summary>
public static class SoundMix
{
    /// <summary>One clip's place in the mix.</summary>
    /// <param name="Gain">Multiplies the source's volume.</param>
    /// <param name="Voices">Copies that may sound at once; a start past them takes over the oldest.</param>
    /// <param name="MinInterval">Seconds after one start before the clip may start again; requests in between are dropped.</param>
    public readonly record struct Entry(float Gain, int Voices, float MinInterval);

    /// <summary>The hum's share of full scale: heard under everything, never over a cue.</summary>
    public const float EngineGain = 0.45f;

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal)
    {
        ["cut"] = new(0.5f, 6, 0.045f),
        ["land"] = new(0.42f, 4, 0.07f),
        ["coin"] = new(0.45f, 6, 0.06f),
        ["click"] = new(0.6f, 2, 0.03f),
        ["success"] = new(0.8f, 2, 0.1f),
        ["powerup-start"] = new(0.75f, 2, 0.1f),
        ["powerup-end"] = new(0.55f, 2, 0.1f),
        ["level-complete"] = new(0.9f, 1, 0.5f),
        ["locked"] = new(0.7f, 1, 0.25f),
        // Under the coin chimes it goes with; the stars and the confetti belong to the level's own moment.
        ["coin-roll"] = new(0.5f, 1, 0.3f),
        ["star"] = new(0.7f, 3, 0.1f),
        ["confetti"] = new(0.6f, 1, 0.5f),
    };

    private static readonly Entry Default = new(0.6f, 2, 0.05f);

    public static Entry For(string clip) => Entries.TryGetValue(clip, out var entry) ? entry : Default;
}

/// <summary>Decides, clip by clip, whether a start asked for now may sound (see <see cref="SoundMix.Entry.MinInterval"/>).</summary>
public sealed class CueLimiter
{
    private readonly Dictionary<string, double> lastStart = new(StringComparer.Ordinal);

    public bool TryStart(string clip, double now)
    {
        var entry = SoundMix.For(clip);
        if (lastStart.TryGetValue(clip, out double last) && now - last < entry.MinInterval) return false;
        lastStart[clip] = now;
        return true;
    }
}
