namespace Harvester.Platform.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}

public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    /// <summary>Filled from the left by <see cref="Image.FillAmount"/>.</summary>
    Horizontal,
    /// <summary>Filled from the bottom.</summary>
    Vertical,
}

/// <summary>A flat shape, or a named icon the host knows how to draw.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.RoundedRectangle;

    /// <summary>An icon by name (a star, a lock, a coin...); the shape is drawn when the host has no such icon.</summary>
    public string? Icon { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
