using Harvester.Platform.Animation;
using Harvester.Platform.Audio;

namespace Harvester.Game.Feel;

/// <summary>The sounds and motions the game answers actions with; the host makes each sound from its name.</summary>
public static class Cues
{
    public static readonly AudioClip Click = new("click");
    public static readonly AudioClip Land = new("land");
    public static readonly AudioClip Coin = new("coin");
    public static readonly AudioClip PowerUpStart = new("powerup-start");
    public static readonly AudioClip PowerUpEnd = new("powerup-end");
    public static readonly AudioClip LevelComplete = new("level-complete");
    public static readonly AudioClip Locked = new("locked");
    public static readonly AudioClip CoinRoll = new("coin-roll");
    public static readonly AudioClip Star = new("star");
    public static readonly AudioClip Confetti = new("confetti");

    public const string Pop = "Pop";
    public const string Shake = "Shake";
    public const string Hop = "Hop";

    /// <summary>A squash and a stretch that settles: something landing in it.</summary>
    public static AnimationClip HopClip(float duration = 0.22f) => new(Hop, duration, (t, time, start) =>
    {
        float u = Math.Clamp(time / duration, 0f, 1f);
        float k = MathF.Sin(u * MathF.PI * 2f) * (1f - u);
        t.LocalScale = start.LocalScale with { X = start.LocalScale.X * (1f + 0.25f * k), Y = start.LocalScale.Y * (1f - 0.25f * k) };
    });

    /// <summary>A quick side-to-side squeeze that dies away: "no" without words.</summary>
    public static AnimationClip ShakeClip(float duration = 0.35f, float amount = 0.18f) => new(Shake, duration, (t, time, start) =>
    {
        float u = Math.Clamp(time / duration, 0f, 1f);
        float k = 1f + amount * MathF.Sin(u * MathF.PI * 6f) * (1f - u);
        t.LocalScale = start.LocalScale with { X = start.LocalScale.X * k, Y = start.LocalScale.Y * (2f - k) };
    });
}
