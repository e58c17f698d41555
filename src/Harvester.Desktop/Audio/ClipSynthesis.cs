namespace Harvester.Desktop.Audio;

/// <summary>
/// The game's one-shot sounds, made from numbers rather than files: mono samples in -1..1 at
/// <see cref="SampleRate"/>. Each is short and ends in silence, so it can overlap itself without clicks.
/// </summary>
public static class ClipSynthesis
{
    public const int SampleRate = 44100;

    /// <summary>The one-shot clips by name.</summary>
    public static readonly string[] Names = ["cut", "land", "coin", "success", "click", "powerup-start", "powerup-end", "level-complete", "locked", "coin-roll", "star", "confetti"];

    public static float[] Make(string name) => name switch
    {
        "cut" => Cut(),
        "land" => Land(),
        "coin" => Coin(),
        "success" => Success(),
        "click" => Click(),
        "powerup-start" => PowerUpStart(),
        "powerup-end" => PowerUpEnd(),
        "level-complete" => LevelComplete(),
        "locked" => Locked(),
        "coin-roll" => CoinRoll(),
        "star" => Star(),
        "confetti" => Confetti(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No sound of that name."),
    };

    /// <summary>A crisp snip: a bright burst of noise that dies within a tenth of a second, over a falling blip.</summary>
    public static float[] Cut()
    {
        var s = new float[Samples(0.12f)];
        var noise = new NoiseSource(7);
        float previous = 0f, high = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = noise.Next();
            // A first-order high-pass leaves the hiss of a blade, not the rumble.
            high = 0.86f * (high + white - previous);
            previous = white;
            float swish = high * MathF.Exp(-t * 45f) * Attack(t, 0.002f);
            float blipFrequency = 2200f - 9000f * t;
            float blip = MathF.Sin(MathF.Tau * MathF.Max(blipFrequency, 600f) * t) * MathF.Exp(-t * 120f);
            s[i] = 0.55f * swish + 0.3f * blip;
        }
        return Normalised(FadeOut(s, 0.01f), 0.7f);
    }

    /// <summary>A bright two-step chime (B5 then E6) with a faint bell overtone, ringing out over a third of a second.</summary>
    public static float[] Coin()
    {
        var s = new float[Samples(0.42f)];
        Bell(s, 0f, 987.77f, 0.09f, 30f);
        Bell(s, 0.07f, 1318.51f, 1f, 9f);
        return Normalised(FadeOut(s, 0.03f), 0.6f);
    }

    /// <summary>A pleasant rise of a fifth: C5 then G5, soft and round, the second note held a little longer.</summary>
    public static float[] Success()
    {
        var s = new float[Samples(0.75f)];
        Soft(s, 0f, 523.25f, 0.26f);
        Soft(s, 0.2f, 783.99f, 0.55f);
        return Normalised(FadeOut(s, 0.05f), 0.65f);
    }

    /// <summary>A small dry tick for buttons.</summary>
    public static float[] Click()
    {
        var s = new float[Samples(0.03f)];
        var noise = new NoiseSource(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(MathF.Tau * 2600f * t) * 0.8f + noise.Next() * 0.2f) * MathF.Exp(-t * 260f) * Attack(t, 0.0005f);
        }
        return Normalised(FadeOut(s, 0.005f), 0.5f);
    }

    /// <summary>A soft wooden knock: a crop dropping into the bin, low enough to sit under the cuts.</summary>
    public static float[] Land()
    {
        var s = new float[Samples(0.09f)];
        var noise = new NoiseSource(5);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += (noise.Next() - low) * 0.2f;
            float knock = MathF.Sin(MathF.Tau * (320f - 900f * t) * t) * MathF.Exp(-t * 55f);
            s[i] = (0.8f * knock + 0.5f * low * MathF.Exp(-t * 80f)) * Attack(t, 0.001f);
        }
        return Normalised(FadeOut(s, 0.01f), 0.6f);
    }

    /// <summary>A bright upward sweep with a sparkle on top: a power-up taking hold.</summary>
    public static float[] PowerUpStart()
    {
        var s = new float[Samples(0.5f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 380f * MathF.Pow(2f, 2f * MathF.Min(t / 0.35f, 1f));
            phase += f / SampleRate;
            float p = (float)(phase * Math.Tau);
            float tone = MathF.Sin(p) + 0.35f * MathF.Sin(2f * p) + 0.15f * MathF.Sin(3f * p);
            s[i] = tone * Attack(t, 0.01f) * Release(t, 0.5f, 0.15f);
        }
        Bell(s, 0.33f, 2093f, 0.05f, 14f);
        return Normalised(FadeOut(s, 0.03f), 0.6f);
    }

    /// <summary>The same sweep falling and softer: a power-up running out.</summary>
    public static float[] PowerUpEnd()
    {
        var s = new float[Samples(0.45f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 1200f * MathF.Pow(2f, -1.6f * MathF.Min(t / 0.4f, 1f));
            phase += f / SampleRate;
            float p = (float)(phase * Math.Tau);
            s[i] = (MathF.Sin(p) + 0.25f * MathF.Sin(2f * p)) * Attack(t, 0.008f) * Release(t, 0.45f, 0.2f);
        }
        return Normalised(FadeOut(s, 0.03f), 0.5f);
    }

    /// <summary>A short fanfare, C E G and a held high C, for a completed level.</summary>
    public static float[] LevelComplete()
    {
        var s = new float[Samples(1.3f)];
        Soft(s, 0f, 523.25f, 0.2f);
        Soft(s, 0.14f, 659.25f, 0.2f);
        Soft(s, 0.28f, 783.99f, 0.2f);
        Soft(s, 0.42f, 1046.5f, 0.85f);
        Soft(s, 0.42f, 783.99f, 0.85f);
        return Normalised(FadeOut(s, 0.08f), 0.7f);
    }

    /// <summary>Two dull low buzzes: that level is still locked.</summary>
    public static float[] Locked()
    {
        var s = new float[Samples(0.32f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = MathF.Tau * 150f * t;
            float tone = MathF.Sin(p) + 0.5f * MathF.Sin(2f * p) + 0.33f * MathF.Sin(3f * p) + 0.25f * MathF.Sin(4f * p);
            s[i] = tone * (Buzz(t, 0f, 0.12f) + Buzz(t, 0.17f, 0.13f));
        }
        return Normalised(FadeOut(s, 0.02f), 0.55f);
    }

    /// <summary>A quick run of small bright ticks climbing in pitch: the coin counter counting up.</summary>
    public static float[] CoinRoll()
    {
        var s = new float[Samples(0.55f)];
        for (int k = 0; k < 9; k++)
        {
            float start = k * 0.05f;
            Bell(s, start, 1568f * MathF.Pow(2f, k / 24f), 0.012f, 60f - k * 2f);
        }
        return Normalised(FadeOut(s, 0.03f), 0.5f);
    }

    /// <summary>A clear high ping with a shimmer: a star filling on the results card.</summary>
    public static float[] Star()
    {
        var s = new float[Samples(0.5f)];
        Bell(s, 0f, 1760f, 0.05f, 8f);
        Bell(s, 0.03f, 2637f, 0.03f, 12f);
        return Normalised(FadeOut(s, 0.04f), 0.6f);
    }

    /// <summary>A soft pop and a rustle of paper that thins out: confetti bursting.</summary>
    public static float[] Confetti()
    {
        var s = new float[Samples(0.7f)];
        var noise = new NoiseSource(11);
        float previous = 0f, high = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = noise.Next();
            high = 0.7f * (high + white - previous);
            previous = white;
            float pop = MathF.Sin(MathF.Tau * (180f - 200f * t) * t) * MathF.Exp(-t * 40f);
            // The rustle flutters as pieces fall: a slow tremble over a long decay.
            float rustle = high * MathF.Exp(-t * 5f) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 23f * t)) * Attack(t, 0.01f);
            s[i] = 0.7f * pop + 0.35f * rustle;
        }
        return Normalised(FadeOut(s, 0.05f), 0.55f);
    }

    /// <summary>The envelope of one buzz: a quick rise, a gentle decay and a short fall, silent outside it.</summary>
    private static float Buzz(float t, float start, float length)
    {
        float local = t - start;
        if (local < 0f || local > length) return 0f;
        return Attack(local, 0.006f) * Release(local, length, 0.02f) * MathF.Exp(-local * 9f);
    }

    private static void Bell(float[] s, float start, float frequency, float length, float decay)
    {
        int from = Samples(start);
        int count = Math.Min(s.Length - from, Samples(length + 0.4f));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float gate = t < length ? 1f : MathF.Exp(-(t - length) * 60f);
            float tone = MathF.Sin(MathF.Tau * frequency * t) + 0.25f * MathF.Sin(MathF.Tau * frequency * 2.76f * t) * MathF.Exp(-t * 20f);
            s[from + i] += tone * MathF.Exp(-t * decay) * Attack(t, 0.001f) * gate;
        }
    }

    private static void Soft(float[] s, float start, float frequency, float length)
    {
        int from = Samples(start);
        int count = Math.Min(s.Length - from, Samples(length));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float tone = MathF.Sin(MathF.Tau * frequency * t) + 0.3f * MathF.Sin(MathF.Tau * frequency * 2f * t) + 0.1f * MathF.Sin(MathF.Tau * frequency * 3f * t);
            float envelope = Attack(t, 0.012f) * MathF.Exp(-t * 3.2f) * Release(t, length, 0.08f);
            s[from + i] += tone * envelope;
        }
    }

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float Release(float t, float length, float seconds) => t <= length - seconds ? 1f : MathF.Max(0f, (length - t) / seconds);

    private static float[] FadeOut(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, Samples(seconds));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
        return s;
    }

    private static float[] Normalised(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
