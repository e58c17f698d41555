using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// The composite a binding can be built from: "2DVector" (also "Dpad") with parts "up", "down", "left",
/// "right" and a mode: 0 digital and normalised (the default, so W+D reads (0.7071, 0.7071)), 1 digital,
/// 2 analog.
/// </summary>
internal sealed class CompositeBinding
{
    private static readonly string[] VectorParts = ["up", "down", "left", "right"];

    private CompositeBinding(int mode) => Mode = mode;

    public bool IsVector => true;

    public int Mode { get; }

    public int PartCount => VectorParts.Length;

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
                return new CompositeBinding(mode);
            default:
                throw new FormatException($"Unknown composite '{item.Name}'; supported: 2DVector, Dpad.");
        }
    }

    /// <summary>The role index of a part name, or -1.</summary>
    public int RoleOf(string partName)
    {
        for (int i = 0; i < VectorParts.Length; i++)
            if (string.Equals(VectorParts[i], partName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public string PartNames => string.Join(", ", VectorParts);

    /// <summary>Combines the parts' actuations (indexed by role) into the composite's value.</summary>
    public Vector2 Combine(ReadOnlySpan<float> parts)
    {
        float up = Part(parts[0]), down = Part(parts[1]), left = Part(parts[2]), right = Part(parts[3]);
        var v = new Vector2(right - left, up - down);
        if (Mode == 0 && v != Vector2.Zero) v = Vector2.Normalize(v);
        return v;
    }

    private float Part(float actuation) => Mode == 2 ? actuation : (actuation >= InputControl.DefaultPressPoint ? 1f : 0f);
}
