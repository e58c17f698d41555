using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// The hedge round the play area: where the harvester stops. It has no collider, since the vehicle keeps
/// itself inside the area; four long blocks, so it costs next to nothing to draw.
/// </summary>
internal static class BoundaryBuilder
{
    public const float Height = 1.1f;
    public const float Thickness = 1f;
    public static readonly Color Leaves = Color.FromBytes(52, 100, 46);

    public static SceneObject Build(Engine engine, PlayArea area, LevelLook look)
    {
        var hedge = engine.CreateObject("Boundary Hedge");
        // A deep green of its own, darker than any season's grass, so the line reads on every level; its top takes a tint of the season.
        var color = Leaves;
        var top = Color.Lerp(Leaves, look.Grass, 0.15f);
        var (min, max) = (area.Min, area.Max);
        float width = max.X - min.X + Thickness, depth = max.Y - min.Y + Thickness;
        Side(engine, hedge, new Vector3(area.Centre.X, 0f, min.Y), new Vector3(width, Height, Thickness), color, top);
        Side(engine, hedge, new Vector3(area.Centre.X, 0f, max.Y), new Vector3(width, Height, Thickness), color, top);
        Side(engine, hedge, new Vector3(min.X, 0f, area.Centre.Y), new Vector3(Thickness, Height, depth), color, top);
        Side(engine, hedge, new Vector3(max.X, 0f, area.Centre.Y), new Vector3(Thickness, Height, depth), color, top);
        return hedge;
    }

    private static void Side(Engine engine, SceneObject hedge, Vector3 at, Vector3 size, Color color, Color top)
    {
        var side = engine.CreateObject("Hedge Side", hedge);
        side.Transform.LocalPosition = at;
        SceneParts.Block(side, size, color, new Vector3(0f, size.Y / 2f, 0f));
        // A lighter, slightly narrower top so the line reads as a hedge from the camera's height.
        SceneParts.Block(side, new Vector3(size.X - 0.2f, 0.25f, size.Z - 0.2f), top, new Vector3(0f, size.Y + 0.1f, 0f)).CastsShadow = false;
    }
}
