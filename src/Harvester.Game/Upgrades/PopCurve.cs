using System.Numerics;

namespace Harvester.Game.Upgrades;

/// <summary>
/// The scale of an object popping over <c>duration</c>: up to the peak in the first half, then back towards
/// the end scale. The second half's factor is t ÷ (2 × (D − H)), so it starts at 0.5: the object jumps half-way
/// back the moment the second half begins, which is the look the upgrades have always had.
/// </summary>
public static class PopCurve
{
    public static Vector3 ScaleAt(Vector3 start, Vector3 peak, Vector3 end, float t, float duration)
    {
        float half = duration * 0.5f;
        if (t < half) return Vector3.Lerp(start, peak, Math.Clamp(t / half, 0f, 1f));
        return Vector3.Lerp(peak, end, Math.Clamp(t / ((duration - half) * 2f), 0f, 1f));
    }
}
