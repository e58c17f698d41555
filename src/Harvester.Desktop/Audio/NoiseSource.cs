namespace Harvester.Desktop.Audio;

/// <summary>Cheap, repeatable white noise in -1..1 (xorshift), safe to run on the audio thread.</summary>
public struct NoiseSource(uint seed)
{
    private uint state = seed == 0 ? 1u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 8388608f - 1f;
    }
}
