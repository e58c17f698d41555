using Harvester.Platform.Mathematics;

namespace Harvester.Game.Content;

/// <summary>The colours of the game world, in one place so that scenes stay consistent.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromBytes(150, 200, 240);
    public static readonly Color Grass = Color.FromBytes(110, 170, 80);
    public static readonly Color Soil = Color.FromBytes(140, 100, 62);
    public static readonly Color SplashBackground = Color.FromBytes(250, 190, 60);
}
