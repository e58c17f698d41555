namespace Harvester.Platform.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text; <see cref="FontSize"/> is in canvas units, so it scales with its canvas.</summary>
public sealed class TextLabel : Graphic
{
    private string? text = "";
    private char[] chars = [];
    private int length;

    public TextLabel() => RaycastTarget = false;

    /// <summary>The text; after <see cref="SetText"/> it is made into a string only when read.</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (text is not null && string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Version++;
        }
    }

    /// <summary>
    /// Sets the text from characters formatted in place (a count, say), keeping them in a buffer of the label's own,
    /// so a label that changes every few frames makes no string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Span)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        Version++;
    }

    /// <summary>Makes room for <paramref name="length"/> characters up front, so that the label's first <see cref="SetText"/> allocates nothing.</summary>
    public void ReserveText(int length)
    {
        if (chars.Length >= length) return;
        var bigger = new char[length];
        chars.AsSpan(0, this.length).CopyTo(bigger);
        chars = bigger;
    }

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlySpan<char> Span => text is not null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Moves on each time the text changes; drawing re-reads the text only then.</summary>
    public int Version { get; private set; }

    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Outline { get; set; } = true;
}
