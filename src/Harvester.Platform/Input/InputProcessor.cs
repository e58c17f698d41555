/*
 * Turns a text such as "scale(factor=2),invert" into an array of value transforms.
 * NameAndParameters splits the text into entries, and Create maps each entry to a small private
 * subclass with its settings already checked. Bad names or parameters therefore fail while
 * parsing, not when a value is processed. The processors keep no state between calls, and the
 * array keeps the order of the text, which matters: a clamp before a scale differs from one after
 * it.
 */
using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// Transforms a binding's or an action's value. Scalar values travel in the X component.
/// Known processors: "invert", "invertVector2(invertX,invertY)", "normalizeVector2", "scale(factor)",
/// "scaleVector2(x,y)" and "clamp(min,max)".
/// </summary>
internal abstract class InputProcessor
{
    public abstract Vector2 Process(Vector2 value);

    /// <summary>
    /// Shared result for a text without entries, so that case allocates no new array.
    /// </summary>
    internal static readonly InputProcessor[] None = [];

    /// <summary>Parses a processors string into processors; unknown names are an error.</summary>
    public static InputProcessor[] ParseList(string text)
    {
        var items = NameAndParameters.ParseList(text);
        if (items.Count == 0) return None;
        var result = new InputProcessor[items.Count];
        for (int i = 0; i < items.Count; i++) result[i] = Create(items[i]);
        return result;
    }

    private static InputProcessor Create(NameAndParameters item)
    {
        // The name is lower-cased first, so every case label must be written in lower case or it
        // can never match.
        switch (item.Name.ToLowerInvariant())
        {
            case "invert":
                item.AllowOnly();
                return new ScaleProcessor(new Vector2(-1f, -1f));
            case "invertvector2":
                item.AllowOnly("invertX", "invertY");
                return new ScaleProcessor(new Vector2(item.GetBool("invertX", true) ? -1f : 1f, item.GetBool("invertY", true) ? -1f : 1f));
            case "scale":
                item.AllowOnly("factor");
                float factor = item.GetFloat("factor", 1f);
                return new ScaleProcessor(new Vector2(factor, factor));
            case "scalevector2":
                item.AllowOnly("x", "y");
                return new ScaleProcessor(new Vector2(item.GetFloat("x", 1f), item.GetFloat("y", 1f)));
            case "normalizevector2":
                item.AllowOnly();
                return new NormalizeProcessor();
            case "clamp":
                item.AllowOnly("min", "max");
                float min = item.GetFloat("min", 0f), max = item.GetFloat("max", 1f);
                // Math.Clamp throws when min exceeds max, so the pair is checked here once; equal
                // bounds are allowed and pin the value.
                if (min > max) throw new FormatException($"clamp needs min <= max; got min {min}, max {max}.");
                return new ClampProcessor(min, max);
            default:
                throw new FormatException($"Unknown processor '{item.Name}'.");
        }
    }

    private sealed class ScaleProcessor(Vector2 factor) : InputProcessor
    {
        public override Vector2 Process(Vector2 value) => value * factor;
    }

    private sealed class NormalizeProcessor : InputProcessor
    {
        /// <summary>
        /// Normalizing a zero vector would divide by zero and give NaN, so zero passes through; (3,
        /// 4) becomes (0.6, 0.8).
        /// </summary>
        public override Vector2 Process(Vector2 value) => value == Vector2.Zero ? value : Vector2.Normalize(value);
    }

    private sealed class ClampProcessor(float min, float max) : InputProcessor
    {
        /// <summary>
        /// X and Y are limited separately, so a vector's direction can change: with 0 to 1, (2,
        /// 0.5) becomes (1, 0.5).
        /// </summary>
        public override Vector2 Process(Vector2 value) =>
            new(Math.Clamp(value.X, min, max), Math.Clamp(value.Y, min, max));
    }
}
