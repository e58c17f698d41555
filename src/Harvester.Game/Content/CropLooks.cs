using Harvester.Game.Harvest;
using Harvester.Platform.Mathematics;

namespace Harvester.Game.Content;

/// <summary>How each crop type looks: the generated mesh the renderer draws, and the tint of its cut burst.</summary>
public static class CropLooks
{
    public static string MeshName(int cropType) => "crop/" + CropType.Name(cropType);

    public static Color Burst(int cropType) => cropType switch
    {
        CropType.Carrot => Color.FromBytes(255, 140, 30),
        CropType.Eggplant => Color.FromBytes(120, 50, 150),
        CropType.Tomato => Color.FromBytes(230, 40, 35),
        CropType.Broccoli => Color.FromBytes(60, 160, 60),
        CropType.Beetroot => Color.FromBytes(150, 20, 70),
        CropType.Corn => Color.FromBytes(250, 210, 50),
        _ => Color.White,
    };

    /// <summary>The model's own colours come from the mesh; the renderer's colour multiplies them.</summary>
    public static readonly Color ModelTint = Color.White;
}
