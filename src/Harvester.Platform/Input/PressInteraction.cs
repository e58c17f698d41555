namespace Harvester.Platform.Input;

/// <summary>
/// The press point of a button-like action: the "Press" interaction ("Press" or "Press(pressPoint=0.6)"),
/// or the plain behaviour of a Button action, which presses at 0.5.
/// </summary>
internal sealed class PressInteraction
{
    public static readonly PressInteraction Default = new(InputControl.DefaultPressPoint);

    private PressInteraction(float pressPoint) => PressPoint = pressPoint;

    public float PressPoint { get; }

    /// <summary>The press settings named by an interactions string, or null when it names none.</summary>
    public static PressInteraction? ParseInteractions(string text)
    {
        var items = NameAndParameters.ParseList(text);
        if (items.Count == 0) return null;
        if (items.Count > 1) throw new FormatException($"Only one interaction per action or binding is supported; got '{text}'.");
        var item = items[0];
        if (!string.Equals(item.Name, "Press", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"Unknown interaction '{item.Name}'; supported: Press.");
        item.AllowOnly("pressPoint");
        float pressPoint = item.GetFloat("pressPoint", InputControl.DefaultPressPoint);
        if (!(pressPoint > 0f && pressPoint <= 1f)) throw new FormatException($"Press pressPoint must be above 0 and at most 1; got {pressPoint}.");
        return new PressInteraction(pressPoint);
    }
}
