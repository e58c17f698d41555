/*
 * Builds the places the harvester drives into, each from coloured blocks, an occluder for the
 * camera and a trigger box that marks the drive-in zone. The two markets keep the building on a
 * root object and the trigger on a child zone, while the finish gate has everything on one object.
 * The return values differ accordingly: the grand market gives its zone, the local market its
 * component, and the finish its root. The level scene climbs from a market's zone to its parent
 * for the occluder, so this nesting must hold. Both markets also get a coin fountain for sales.
 */
using System.Numerics;
using Harvester.Game.Economy;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Particles;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>The places around the field: the grand market, the local market and the finish zone.</summary>
internal static class MarketBuilder
{
    public static readonly Color Wood = Color.FromBytes(190, 140, 80);
    public static readonly Color Roof = Color.FromBytes(230, 70, 60);
    public static readonly Color Awning = Color.FromBytes(250, 245, 235);
    public static readonly Color Coin = Color.FromBytes(255, 200, 40);
    public static readonly Color Flag = Color.FromBytes(245, 245, 245);
    public static readonly Color Chequer = Color.FromBytes(30, 30, 30);

    /// <summary>The grand market: a barn with a drive-in zone (returned); "CarrotTarget" is where sold crops land.</summary>
    /// <param name="solids">Takes the barn's footprint: the harvester drives into the zone before it, not through it.</param>
    public static SceneObject GrandMarket(Engine engine, Vector3 at, SolidScenery? solids = null)
    {
        var market = engine.CreateObject("Grand Market");
        market.Transform.LocalPosition = at;
        market.AddComponent<Occluder>();
        // The barn stands to the +X side of its origin, covering x from -0.5 to 8.5 and z from
        // -3.5 to 3.5, which leaves the -X side free for the zone.
        SceneParts.Block(market, new Vector3(9f, 4f, 7f), Wood, new Vector3(4f, 2f, 0f));
        // The footprint is in world coordinates and repeats the block's offset and size, so the
        // two must change together. A market at x = 20, z = 30 registers a 9 by 7 box centred on
        // (24, 30). With null solids no footprint is registered.
        solids?.AddBox(new Vector2(at.X + 4f, at.Z), new Vector2(9f, 7f));
        var roof = SceneParts.Block(market, new Vector3(7f, 7f, 7.4f), Roof, new Vector3(4f, 4.3f, 0f));
        // Turning the square section by 45 degrees stands it on an edge: the upper corner forms
        // the ridge and the lower one sinks into the barn. The scale set next decides the section,
        // and 4.6 square measures about 6.5 from corner to corner.
        roof.Rotation = Rotations.FromEuler(0f, 0f, 45f);
        roof.Scale = new Vector3(4.6f, 4.6f, 7.4f);
        // The quarter turn lays the panel's width along Z, against the barn's front. Its outer
        // face is at x = -0.55, 0.05 in front of the wall, so it stays visible.
        SceneParts.Block(market, new Vector3(2.6f, 3f, 0.2f), Awning, new Vector3(-0.45f, 1.5f, 0f)).Rotation = Rotations.FromEuler(0f, 90f, 0f);
        SceneParts.Block(market, new Vector3(8f, 0.1f, 8f), Color.FromBytes(200, 190, 150), new Vector3(-3f, 0.03f, 0f));

        var zone = engine.CreateObject("Market Zone", market);
        zone.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred on the zone at x = -3, the trigger runs from -6.5 to 0.5 in the market's space,
        // so it reaches right up to the barn's front. Its centre at half its height puts its base
        // on the ground.
        trigger.Size = new Vector3(7f, 3f, 7f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        var grand = zone.AddComponent<GrandMarket>();

        var target = engine.CreateObject("CarrotTarget", market);
        target.Transform.LocalPosition = new Vector3(2f, 1.2f, 0f);
        // Set before returning, because the level scene copies this drop point to the game manager
        // straight afterwards.
        grand.DropPoint = target.Transform;

        BuildSaleEffects(engine, market, new Vector3(2f, 5.2f, 0f));
        return zone;
    }

    /// <summary>The local market beside the field: a stall with its own zone and drop point "CarrotTarget2".</summary>
    /// <param name="solids">Takes the stall's footprint.</param>
    public static LocalMarket LocalMarket(Engine engine, Vector3 at, SolidScenery? solids = null)
    {
        var market = engine.CreateObject("Local Market");
        market.Transform.LocalPosition = at;
        market.AddComponent<Occluder>();
        // The layout mirrors the grand market: the stall lies on the -X side, from -4.5 to -0.5,
        // and the zone begins exactly where it ends.
        SceneParts.Block(market, new Vector3(4f, 1.2f, 2.5f), Wood, new Vector3(-2.5f, 0.6f, 0f));
        solids?.AddBox(new Vector2(at.X - 2.5f, at.Z), new Vector2(4f, 2.5f));
        // Each pass sets two posts at one z, making four, each just inside a corner of the
        // counter. Their tops at 3 meet the awning, whose underside is at 2.975.
        foreach (float z in new[] { -1.1f, 1.1f })
        {
            SceneParts.Block(market, new Vector3(0.2f, 3f, 0.2f), Wood, new Vector3(-0.6f, 1.5f, z));
            SceneParts.Block(market, new Vector3(0.2f, 3f, 0.2f), Wood, new Vector3(-4.4f, 1.5f, z));
        }
        SceneParts.Block(market, new Vector3(4.6f, 0.25f, 3f), Color.FromBytes(70, 150, 220), new Vector3(-2.5f, 3.1f, 0f));

        var zone = engine.CreateObject("Local Market Zone", market);
        zone.Transform.LocalPosition = new Vector3(2.5f, 0f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 3f, 7f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        var localMarket = zone.AddComponent<LocalMarket>();
        SceneParts.Block(zone, new Vector3(6f, 0.06f, 7f), Color.FromBytes(170, 200, 230), new Vector3(0f, 0.03f, 0f)).CastsShadow = false;

        var target = engine.CreateObject("CarrotTarget2", market);
        // A little above the counter, whose top is at 1.2.
        target.Transform.LocalPosition = new Vector3(-2.5f, 1.6f, 0f);
        localMarket.DropPoint = target.Transform;

        var fountain = engine.CreateObject("Sale Coins", market);
        fountain.Transform.LocalPosition = new Vector3(-2.5f, 3.4f, 0f);
        var coins = fountain.AddComponent<ParticleSystem>();
        coins.Color = Coin;
        coins.EmissionRate = 16f;
        coins.BurstCount = 6;
        coins.Lifetime = 1f;
        coins.StartSpeed = 6f;
        coins.StartSize = 0.3f;
        coins.SpreadDegrees = 30f;
        var local = fountain.AddComponent<SaleCoinFountain>();
        local.Coins = coins;
        // Marks this fountain as the local market's; the grand market's fountain leaves the
        // property at its default.
        local.GrandMarket = false;
        return localMarket;
    }

    /// <summary>The finish zone, tagged "Finish": a chequered gate to drive through once the level is complete.</summary>
    public static SceneObject FinishZone(Engine engine, Vector3 at)
    {
        var finish = engine.CreateObject("Finish Zone");
        finish.Tag = Tags.Finish;
        finish.Transform.LocalPosition = at;
        // Trigger, tag and occluder share this object, and callers read them from it without
        // climbing to a parent.
        finish.AddComponent<Occluder>();
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The width of 8 matches the spacing of the posts at -4 and 4, so the trigger fills the
        // gate. No footprint is registered for the gate.
        trigger.Size = new Vector3(8f, 3f, 4f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        SceneParts.Block(finish, new Vector3(0.35f, 4.5f, 0.35f), Flag, new Vector3(-4f, 2.25f, 0f));
        SceneParts.Block(finish, new Vector3(0.35f, 4.5f, 0.35f), Flag, new Vector3(4f, 2.25f, 0f));
        for (int i = 0; i < 8; i++)
        {
            // Blocks 1 wide at -3.5, -2.5 and on to 3.5 fill the span between the posts without
            // gaps. Even indexes are light and odd ones dark, so the row starts light and ends
            // dark.
            SceneParts.Block(finish, new Vector3(1f, 0.9f, 0.3f), (i & 1) == 0 ? Flag : Chequer, new Vector3(-3.5f + i, 4.2f, 0f));
        }
        for (int i = 0; i < 8; i++)
        {
            // The same pattern as a strip on the ground, raised to between 0.01 and 0.05 so that
            // it shows above the surface.
            SceneParts.Block(finish, new Vector3(1f, 0.04f, 1f), (i & 1) == 0 ? Flag : Chequer, new Vector3(-3.5f + i, 0.03f, 0f)).CastsShadow = false;
        }
        return finish;
    }

    /// <summary>Coins above the market while a sale runs: the coin effect's animator and a dollar sign.</summary>
    private static void BuildSaleEffects(Engine engine, SceneObject market, Vector3 at)
    {
        var effects = engine.CreateObject("Sale Effects", market);
        effects.Transform.LocalPosition = at;
        var sparkle = effects.AddComponent<ParticleSystem>();
        sparkle.Color = Coin;
        sparkle.EmissionRate = 24f;
        sparkle.BurstCount = 8;
        sparkle.Lifetime = 1.1f;
        sparkle.StartSpeed = 7f;
        sparkle.StartSize = 0.35f;
        sparkle.SpreadDegrees = 30f;
        effects.AddComponent<SaleCoinFountain>().Coins = sparkle;
        effects.AddComponent<MarketCoinEffect>();

        var dollar = engine.CreateObject("Dollar Sign", effects);
        dollar.AddComponent<SaleDollarEffect>();
        // The sign starts hidden below an active parent that carries the effect component, and
        // nothing in this method shows it.
        var sign = engine.CreateObject("Dollars", dollar, active: false);
        var coin = SceneParts.Block(sign, new Vector3(1.6f, 0.25f, 1.6f), Coin, mesh: PrimitiveMesh.Cylinder);
        // A cylinder lies flat by default; the quarter turn about X stands the disc upright like a
        // coin seen from the front.
        coin.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        // The animator turns the sign, not the coin block, so the coin keeps its upright tilt. A
        // quarter of the clip gives 90 degrees, and its end gives 360, which matches its start and
        // lets the loop run without a jump.
        sign.AddComponent<Platform.Animation.Animator>().AddBoolClip("spin", new Platform.Animation.AnimationClip("Spin", 1f, static (t, time, start) =>
            t.LocalRotation = start.LocalRotation * Rotations.FromEuler(0f, time * 360f, 0f), loop: true));
        // The name must match the one the clip was added under. It is set while the sign is still
        // hidden, so the spin is already chosen when the sign appears.
        sign.GetComponent<Platform.Animation.Animator>()!.SetBool("spin", true);
    }
}
