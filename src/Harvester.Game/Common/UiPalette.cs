using Harvester.Platform.Mathematics;

namespace Harvester.Game.Common;

/// <summary>The colours of the screens, in one place so that screens and the components that recolour them agree.</summary>
public static class UiPalette
{
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.12f, 0.6f);
    /// <summary>Opaque: whatever a sheet stands over (map entries, game text) must not show through it.</summary>
    public static readonly Color SheetColor = new(0.98f, 0.95f, 0.86f, 1f);

    /// <summary>The backdrop of a modal panel: the game behind stays in view, dimmed.</summary>
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color ButtonColor = Color.FromBytes(255, 190, 40);
    public static readonly Color ButtonBlue = Color.FromBytes(60, 150, 230);
    public static readonly Color Ink = Color.White;
    public static readonly Color DarkInk = Color.FromBytes(60, 45, 30);

    /// <summary>Ink of a price the balance cannot pay.</summary>
    public static readonly Color MutedInk = Color.FromBytes(150, 130, 110);
}
