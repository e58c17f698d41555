using System.Numerics;
using Harvester.Game.Guidance;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// The guidance arrows: four hidden 3D arrows floating above the harvester, each turning toward its goal
/// (the nearest standing crop, the grand market's drive-in zone, the upgrade station, the finish zone), and the
/// handler that decides which one shows.
/// </summary>
internal static class ArrowsBuilder
{
    /// <summary>How high above the harvester the arrows float; their goals sit at the same height so they stay level from afar.</summary>
    public const float ArrowHeight = 6.5f;

    public static readonly Color CutColor = Color.FromBytes(240, 120, 40);
    public static readonly Color SellColor = Color.FromBytes(255, 200, 40);
    public static readonly Color UpgradeColor = Color.FromBytes(60, 150, 230);
    public static readonly Color LevelColor = Color.FromBytes(80, 190, 90);

    /// <summary>
    /// Builds the arrows under <paramref name="harvester"/>, each aimed at the place it guides to; needs the
    /// scene's game and menu managers built first.
    /// </summary>
    public static GuidanceArrows Build(Engine engine, SceneObject harvester, SceneObject market, SceneObject station, SceneObject finish,
        Vehicle.DriveBounds? area = null)
    {
        var holder = engine.CreateObject("Guidance Arrows", harvester);
        holder.Transform.LocalPosition = new Vector3(0f, ArrowHeight, 0f);

        var handler = holder.AddComponent<GuidanceArrows>();
        // The cut arrow's goal is moved onto the nearest standing crop as the field is cut.
        handler.CutGoal = engine.CreateObject("Cut Arrow Goal").Transform;
        // Each way keeps clear of the places that would take the player somewhere else: the shop's pad, the finish zone.
        var stationPad = station.GetComponent<Collider>();
        var finishZone = finish.GetComponent<Collider>();
        Collider[] both = [.. new[] { stationPad, finishZone }.OfType<Collider>()];
        handler.CutArrow = Arrow(engine, holder, "Cut Arrow", CutColor, handler.CutGoal, both);
        handler.SellArrow = Arrow(engine, holder, "Sell Arrow", SellColor, Goal(engine, "Sell Arrow Goal", market), both);
        handler.UpgradeArrow = Arrow(engine, holder, "Upgrade Arrow", UpgradeColor, Goal(engine, "Upgrade Arrow Goal", station),
            [.. new[] { finishZone }.OfType<Collider>()]);
        handler.LevelArrow = Arrow(engine, holder, "Level Arrow", LevelColor, Goal(engine, "Level Arrow Goal", finish),
            [.. new[] { stationPad }.OfType<Collider>()]);
        foreach (var arrow in new[] { handler.CutArrow, handler.SellArrow, handler.UpgradeArrow, handler.LevelArrow })
            arrow.GetComponent<DirectionalArrow>()!.Area = area;
        return handler;
    }

    /// <summary>
    /// The goal rides on the place itself, so it stands wherever the place is built or moved; only its
    /// height is the arrows' own.
    /// </summary>
    private static Transform Goal(Engine engine, string name, SceneObject place)
    {
        var goal = engine.CreateObject(name, place);
        goal.Transform.Position = place.Transform.Position + new Vector3(0f, ArrowHeight, 0f);
        return goal.Transform;
    }

    /// <summary>
    /// A hidden flat arrow along its forward axis, its face to its up axis (turned to the camera): a shaft behind
    /// and a wide, flattened cone for a head in front of its point.
    /// </summary>
    private static SceneObject Arrow(Engine engine, SceneObject holder, string name, Color color, Transform goal, Collider[] avoid)
    {
        var arrow = engine.CreateObject(name, holder, active: false);
        var pointer = arrow.AddComponent<DirectionalArrow>();
        pointer.Target = goal;
        pointer.Avoid = avoid;
        SceneParts.Block(arrow, new Vector3(0.6f, 0.14f, 1.9f), color, new Vector3(0f, 0f, -0.65f)).CastsShadow = false;

        var head = engine.CreateObject("Head", arrow);
        head.Transform.LocalPosition = new Vector3(0f, 0f, 0.85f);
        // The cone's tip is its +y; a quarter turn about x lays it along +z, its thin side across the face.
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneParts.Block(head, new Vector3(1.8f, 1.4f, 0.16f), color, mesh: PrimitiveMesh.Cone).CastsShadow = false;
        return arrow;
    }
}
