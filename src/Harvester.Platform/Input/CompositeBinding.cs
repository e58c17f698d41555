using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// The composites a binding can be built from. "2DVector" (also "Dpad") has parts "up", "down", "left",
/// "right" and a mode: 0 digital and normalised (the default, so W+D reads (0.7071, 0.7071)), 1 digital,
/// 2 analog. "1DAxis" (also "Axis") has parts "negative" and "positive" and reads positive minus negative.
/// </summary>
internal sealed class CompositeBinding
{
    private static readonly string[] VectorParts = ["up", "down", "left", "right"];
    private static readonly string[] AxisParts = ["negative", "positive"];

    private CompositeBinding(bool isVector, int mode, float minValue, float maxValue)
    {
        IsVector = isVector;
        Mode = mode;
        MinValue = minValue;
        MaxValue = maxValue;
    }

    public bool IsVector { get; }

    public int Mode { get; }

    public float MinValue { get; }

    public float MaxValue { get; }

    public int PartCount => IsVector ? VectorParts.Length : AxisParts.Length;

    public static CompositeBinding Parse(string text)
    {
        var item = NameAndParameters.Parse(text);
        switch (item.Name.ToLowerInvariant())
        {
            case "2dvector":
            case "dpad":
                item.AllowOnly("mode");
                int mode = item.GetInt("mode", 0);
                if (mode is < 0 or > 2) throw new FormatException($"2DVector mode must be 0, 1 or 2; got {mode}.");
                return new CompositeBinding(true, mode, -1f, 1f);
            case "1daxis":
            case "axis":
                item.AllowOnly("minValue", "maxValue");
                float min = item.GetFloat("minValue", -1f), max = item.GetFloat("maxValue", 1f);
                if (min >= max) throw new FormatException($"1DAxis needs minValue < maxValue; got {min} and {max}.");
                return new CompositeBinding(false, 2, min, max);
            default:
                throw new FormatException($"Unknown composite '{item.Name}'; supported: 2DVector, Dpad, 1DAxis.");
        }
    }

    /// <summary>The role index of a part name, or -1.</summary>
    public int RoleOf(string partName)
    {
        var names = IsVector ? VectorParts : AxisParts;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], partName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public string PartNames => string.Join(", ", IsVector ? VectorParts : AxisParts);

    /// <summary>Combines the parts' actuations (indexed by role) into the composite's value.</summary>
    public Vector2 Combine(ReadOnlySpan<float> parts)
    {
        if (IsVector)
        {
            float up = Part(parts[0]), down = Part(parts[1]), left = Part(parts[2]), right = Part(parts[3]);
            var v = new Vector2(right - left, up - down);
            if (Mode == 0 && v != Vector2.Zero) v = Vector2.Normalize(v);
            return v;
        }
        float negative = parts[0], positive = parts[1];
        float value = positive * MaxValue + negative * MinValue;
        return new Vector2(Math.Clamp(value, MinValue, MaxValue), 0f);
    }

    private float Part(float actuation) => Mode == 2 ? actuation : (actuation >= InputControl.DefaultPressPoint ? 1f : 0f);
}
