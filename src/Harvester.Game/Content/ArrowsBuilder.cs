using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// The guidance arrows: three hidden 3D arrows floating above the harvester, each turning toward its goal
/// (the grand market, the upgrade station, the finish zone), and the handler that decides which one shows.
/// </summary>
internal static class ArrowsBuilder
{
    /// <summary>How high above the harvester the arrows float; their goals sit at the same height so they stay level from afar.</summary>
    public const float ArrowHeight = 6.5f;

    public static readonly Color SellColor = Color.FromBytes(255, 200, 40);
    public static readonly Color UpgradeColor = Color.FromBytes(60, 150, 230);
    public static readonly Color LevelColor = Color.FromBytes(80, 190, 90);

    /// <summary>
    /// Where the upgrade station stands: beside the field on the start side, right of the harvester's start,
    /// clear of both markets and the finish.
    /// </summary>
    public static Vector3 StationPoint(LevelData level) => new(level.FieldWidth / 2f + 8f, 0f, -4f);

    /// <summary>Builds the arrows under <paramref name="harvester"/>; needs the scene's game and menu managers built first.</summary>
    public static ArrowHandler Build(Engine engine, LevelData level, SceneObject harvester)
    {
        var holder = engine.CreateObject("Guidance Arrows", harvester);
        holder.Transform.LocalPosition = new Vector3(0f, ArrowHeight, 0f);

        var handler = holder.AddComponent<ArrowHandler>();
        handler.sellArrow = Arrow(engine, holder, "Sell Arrow", SellColor, Goal(engine, "Sell Arrow Goal", LevelData.Point(level.Market)));
        handler.upgradeArrow = Arrow(engine, holder, "Upgrade Arrow", UpgradeColor, Goal(engine, "Upgrade Arrow Goal", StationPoint(level)));
        handler.levelArrow = Arrow(engine, holder, "Level Arrow", LevelColor, Goal(engine, "Level Arrow Goal", LevelData.Point(level.Finish)));
        return handler;
    }

    private static Transform Goal(Engine engine, string name, Vector3 ground)
    {
        var goal = engine.CreateObject(name);
        goal.Transform.LocalPosition = ground + new Vector3(0f, ArrowHeight, 0f);
        return goal.Transform;
    }

    /// <summary>A hidden arrow along its forward axis: a shaft behind and a cone head in front of its point.</summary>
    private static SceneObject Arrow(Engine engine, SceneObject holder, string name, Color color, Transform goal)
    {
        var arrow = engine.CreateObject(name, holder, active: false);
        arrow.AddComponent<DirectionalArrow>().target = goal;
        SceneParts.Block(arrow, new Vector3(0.5f, 0.35f, 2f), color, new Vector3(0f, 0f, -0.6f)).CastsShadow = false;

        var head = engine.CreateObject("Head", arrow);
        head.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        // The cone's tip is its +y; a quarter turn about x lays it along +z.
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneParts.Block(head, new Vector3(1.3f, 1.2f, 1.3f), color, mesh: PrimitiveMesh.Cone).CastsShadow = false;
        return arrow;
    }
}
