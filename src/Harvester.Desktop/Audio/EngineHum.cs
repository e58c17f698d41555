namespace Harvester.Desktop.Audio;

/// <summary>
/// A diesel engine's low hum, synthesised sample by sample so its pitch can follow the engine without a seam:
/// the firing rhythm and its harmonics, a half-order rumble, and a chug of filtered noise on each firing.
/// Pitch and volume glide toward their targets, so changes never click.
/// </summary>
public struct EngineHum
{
    /// <summary>Firing frequency at pitch 1.</summary>
    public const float BaseFrequency = 46f;

    private const float Glide = 0.0015f;

    private double phase;
    private float pitch;
    private float volume;
    private float lowNoise;
    private NoiseSource noise;

    public EngineHum()
    {
        pitch = 1f;
        noise = new NoiseSource(11);
    }

    public float TargetPitch { get; set; } = 1f;

    public float TargetVolume { get; set; }

    /// <summary>Writes the next samples (mono, -1..1).</summary>
    public void Fill(Span<float> samples, int sampleRate)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            pitch += (TargetPitch - pitch) * Glide;
            volume += (TargetVolume - volume) * Glide;
            phase += BaseFrequency * pitch / sampleRate;
            if (phase >= 2.0) phase -= 2.0; // two firings: the half-order rumble repeats every second one
            float p = (float)(phase * Math.Tau);
            float tone = MathF.Sin(p) + 0.55f * MathF.Sin(2f * p) + 0.35f * MathF.Sin(3f * p) + 0.18f * MathF.Sin(4f * p) + 0.1f * MathF.Sin(6f * p);
            float rumble = 0.35f * MathF.Sin(p * 0.5f);
            lowNoise += (noise.Next() - lowNoise) * 0.08f;
            float firing = 0.5f + 0.5f * MathF.Cos(p);
            float chug = lowNoise * 2.2f * firing * firing * firing;
            float mixed = (tone * 0.55f + rumble + chug) * 0.45f;
            // Soft saturation: the bark of a loaded engine, and never past full scale.
            samples[i] = volume * MathF.Tanh(mixed * 1.4f);
        }
    }
}
