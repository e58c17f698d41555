using System.Numerics;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Physics;

namespace Harvester.Game.Content;

/// <summary>Builds one level's scene from its level data.</summary>
internal static class LevelScene
{
    public const float GroundMargin = 40f;

    public static void Build(Engine engine, LevelData level)
    {
        var start = LevelData.Point(level.Start);
        var market = LevelData.Point(level.Market);
        var finish = LevelData.Point(level.Finish);

        BuildGameManager(engine);
        engine.CreateObject("Coin Counter").AddComponent<CoinCountTextHandler>();
        BuildGround(engine, level);
        BuildMarketPoint(engine, market);
        BuildFinishMarker(engine, finish);
        BuildHarvester(engine, start);

        SceneParts.Camera(engine, start + new Vector3(0f, 16f, -13f), new Vector3(52f, 0f, 0f), Palette.Sky);
        SceneParts.Sun(engine);
    }

    private static void BuildGameManager(Engine engine)
    {
        var o = engine.CreateObject("GameManager");
        var gm = o.AddComponent<GameManager>();
        gm.proceedNextLevelText = engine.CreateObject("Proceed Next Level Text", o, active: false);
        var startAnim = engine.CreateObject("Start Animation", o, active: false);
        startAnim.Tag = Tags.StartAnim;
        gm.startAnimation = startAnim;
    }

    private static void BuildGround(Engine engine, LevelData level)
    {
        float width = level.FieldWidth + GroundMargin * 2f;
        float depth = level.FieldDepth + GroundMargin * 2f;
        var ground = engine.CreateObject("Ground");
        ground.Tag = Tags.HarvestGround;
        ground.Transform.LocalPosition = new Vector3(0f, 0f, level.FieldDepth / 2f);
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = new Vector3(width, 1f, depth);
        collider.Center = new Vector3(0f, -0.5f, 0f);
        SceneParts.Block(ground, new Vector3(width, 1f, depth), Palette.Grass, new Vector3(0f, -0.5f, 0f));

        var field = engine.CreateObject("Field", ground);
        SceneParts.Block(field, new Vector3(level.FieldWidth + 2f, 0.05f, level.FieldDepth + 2f), Palette.Soil, new Vector3(0f, 0.02f, 0f));
    }

    private static void BuildMarketPoint(Engine engine, Vector3 market)
    {
        var stall = engine.CreateObject("Grand Market");
        stall.Transform.LocalPosition = market;
        SceneParts.Block(stall, new Vector3(8f, 3f, 6f), Palette.MarketWood, new Vector3(0f, 1.5f, 0f));
        SceneParts.Block(stall, new Vector3(9f, 0.6f, 7f), Palette.MarketRoof, new Vector3(0f, 3.3f, 0f));

        var target = engine.CreateObject("CarrotTarget", stall);
        target.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
    }

    private static void BuildFinishMarker(Engine engine, Vector3 finish)
    {
        var flag = engine.CreateObject("Finish Marker");
        flag.Transform.LocalPosition = finish;
        SceneParts.Block(flag, new Vector3(0.3f, 4f, 0.3f), Palette.FinishFlag, new Vector3(-3f, 2f, 0f));
        SceneParts.Block(flag, new Vector3(0.3f, 4f, 0.3f), Palette.FinishFlag, new Vector3(3f, 2f, 0f));
        SceneParts.Block(flag, new Vector3(6.3f, 0.8f, 0.3f), Palette.FinishFlag, new Vector3(0f, 4f, 0f));
    }

    private static void BuildHarvester(Engine engine, Vector3 start)
    {
        var harvester = engine.CreateObject("Harvester");
        harvester.Tag = Tags.Player;
        harvester.Transform.LocalPosition = start;
        harvester.AddComponent<Body>();
        var collider = harvester.AddComponent<BoxCollider>();
        collider.Size = new Vector3(3f, 2f, 4.5f);
        collider.Center = new Vector3(0f, 1f, 0f);
        SceneParts.Block(harvester, new Vector3(3f, 2f, 4.5f), Palette.HarvesterRed, new Vector3(0f, 1f, 0f));
    }
}
