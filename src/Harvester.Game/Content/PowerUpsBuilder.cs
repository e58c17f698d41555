using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.PowerUps;
using Harvester.Platform;
using Harvester.Platform.Animation;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The power-ups of a level: the timers, the drop templates with their distribution points, and on the
/// screen the four power-up buttons, the recharge notice and the drops' offer panels.
/// </summary>
internal static class PowerUpsBuilder
{
    public static readonly Color CrateWood = Color.FromBytes(170, 115, 60);
    public static readonly Color GiftRed = Color.FromBytes(220, 50, 70);
    public static readonly Color Ribbon = Color.FromBytes(255, 215, 70);

    /// <summary>The types the three variants of the first level's special drop hold, in the order they are revealed.</summary>
    public static readonly ImmutableArray<int> SpecialVariants = [PowerUpType.Strength, PowerUpType.Width, PowerUpType.Magnet];

    /// <summary>The scene part: the timers, the templates kept inactive, the points and the distributor.</summary>
    /// <returns>The level's power-ups, and the drop templates' pickups (which show the offer panels built with the screen).</returns>
    public static (PowerUps.PowerUps PowerUps, IReadOnlyList<PowerUpPickup> Pickups) Build(Engine engine, LevelData level)
    {
        var powerUps = engine.CreateObject("Power Ups").AddComponent<PowerUps.PowerUps>();
        // The video of each type's placement grants that type (its route passes on only a success).
        foreach (var kind in PowerUpType.All) powerUps.SceneObject.AddComponent<RewardOffer>().For(kind.Placement, _ => powerUps.Take(kind));

        var holder = engine.CreateObject("Power-Up Templates", active: false);
        var distribute = engine.CreateObject("Power-Up Distribution").AddComponent<PowerUpScatter>();
        var drops = new DropParts(engine, holder, distribute, new List<PowerUpPickup>());
        foreach (var kind in PowerUpType.All) distribute.PowerUps[kind.Number] = OrdinaryDrop(drops, kind);
        distribute.SpecialPowerUp = SpecialDrop(drops);

        var points = engine.CreateObject("Power-Up Points");
        for (int i = 0; i < level.PowerUpPoints.Length; i++)
        {
            var point = engine.CreateObject($"Point {i + 1}", points);
            point.Transform.LocalPosition = LevelData.Point(level.PowerUpPoints[i]);
            distribute.DistributionPoint.Add(point);
        }
        distribute.PowerUpCountOnThisLevel = level.PowerUpPoints.Length == 0 ? 0 : level.PowerUpCount;
        return (powerUps, drops.Pickups);
    }

    /// <summary>What every drop template is built with: the templates' holder and the objects their parts refer to.</summary>
    private sealed record DropParts(Engine Engine, SceneObject Holder, PowerUpScatter Distribution, List<PowerUpPickup> Pickups);

    /// <summary>Children 0 and 1 (the pickup and its glow) are revealed by the shell, child 2.</summary>
    private static SceneObject OrdinaryDrop(DropParts parts, PowerUpKind kind)
    {
        var drop = parts.Engine.CreateObject($"Power-Up Drop {kind.ShortName}", parts.Holder);
        Pickup(parts, drop, kind);
        Glow(parts.Engine, drop, kind);
        Shell(parts, drop, special: false);
        return drop;
    }

    /// <summary>Child 0 the gift box, 1 its ground marker, then a pickup and its glow for each variant.</summary>
    private static SceneObject SpecialDrop(DropParts parts)
    {
        var drop = parts.Engine.CreateObject("Power-Up Drop Special", parts.Holder);
        Shell(parts, drop, special: true);
        var marker = parts.Engine.CreateObject("Marker", drop);
        SceneParts.Block(marker, new Vector3(3.2f, 0.04f, 3.2f), Ribbon.WithAlpha(0.8f), new Vector3(0f, 0.03f, 0f), PrimitiveMesh.Cylinder);
        foreach (int type in SpecialVariants)
        {
            Pickup(parts, drop, PowerUpType.All[type]);
            Glow(parts.Engine, drop, PowerUpType.All[type]);
        }
        return drop;
    }

    private static void Shell(DropParts parts, SceneObject drop, bool special)
    {
        var engine = parts.Engine;
        var shell = engine.CreateObject(special ? "Gift Box" : "Crate", drop);
        var trigger = shell.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 1.6f, 1.6f);
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        var component = shell.AddComponent<PowerUpPickupShell>();
        component.SpecialPowerUp = special;
        component.Distribution = parts.Distribution;

        var look = engine.CreateObject("Closed", shell);
        component.ClosedLook = look;
        if (special)
        {
            SceneParts.Block(look, new Vector3(1.3f, 1.2f, 1.3f), GiftRed, new Vector3(0f, 0.6f, 0f));
            SceneParts.Block(look, new Vector3(1.34f, 1.24f, 0.22f), Ribbon, new Vector3(0f, 0.6f, 0f));
            SceneParts.Block(look, new Vector3(0.22f, 1.24f, 1.34f), Ribbon, new Vector3(0f, 0.6f, 0f));
            SceneParts.Block(look, new Vector3(0.5f, 0.3f, 0.5f), Ribbon, new Vector3(0f, 1.32f, 0f), PrimitiveMesh.Sphere);
        }
        else
        {
            SceneParts.Block(look, new Vector3(1.3f, 1.2f, 1.3f), CrateWood, new Vector3(0f, 0.6f, 0f));
            SceneParts.Block(look, new Vector3(1.36f, 0.16f, 1.36f), Color.Lerp(CrateWood, Color.Black, 0.35f), new Vector3(0f, 0.35f, 0f));
            SceneParts.Block(look, new Vector3(1.36f, 0.16f, 1.36f), Color.Lerp(CrateWood, Color.Black, 0.35f), new Vector3(0f, 0.9f, 0f));
        }
    }

    /// <summary>The token the harvester drives onto, hidden until its shell opens.</summary>
    private static void Pickup(DropParts parts, SceneObject drop, PowerUpKind kind)
    {
        var pickup = parts.Engine.CreateObject($"Pickup {kind.ShortName}", drop, active: false);
        var trigger = pickup.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.5f;
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        var offer = pickup.AddComponent<PowerUpPickup>();
        offer.Type = kind.Number;
        parts.Pickups.Add(offer);
        var color = kind.Color;
        SceneParts.Block(pickup, new Vector3(1.1f, 1.1f, 1.1f), color, new Vector3(0f, 1.1f, 0f), PrimitiveMesh.Sphere);
        SceneParts.Block(pickup, new Vector3(0.5f, 0.5f, 0.5f), Color.White, new Vector3(0f, 1.1f, -0.4f), kind.TokenMesh);
        SceneParts.Block(pickup, new Vector3(0.9f, 0.3f, 0.9f), Color.Lerp(color, Color.Black, 0.3f), new Vector3(0f, 0.15f, 0f), PrimitiveMesh.Cylinder);
    }

    private static void Glow(Engine engine, SceneObject drop, PowerUpKind kind)
    {
        var glow = engine.CreateObject($"Glow {kind.ShortName}", drop, active: false);
        SceneParts.Block(glow, new Vector3(2.6f, 0.05f, 2.6f), kind.Color.WithAlpha(0.55f), new Vector3(0f, 0.04f, 0f), PrimitiveMesh.Cylinder);
    }

    /// <summary>The screen part: the power-up buttons on the right, the recharge notice and the offer panels under the UI.</summary>
    /// <returns>The power-up offers' panels' parent.</returns>
    public static SceneObject BuildHud(Engine engine, SceneObject ui, SceneObject inGame, PowerUps.PowerUps powerUps)
    {
        var column = Node(engine, inGame, "Power-Up Buttons");
        Place(column, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(192f, PowerUpType.Count * 64f + (PowerUpType.Count - 1) * 10f));
        foreach (var kind in PowerUpType.All) powerUps.Buttons[kind.Number] = OnScreenButton(engine, column, kind);

        var notice = Node(engine, inGame, PowerUps.PowerUps.RechargeTextName);
        Place(notice, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(460f, 50f), new Vector2(0.5f, 0.5f));
        Label(notice, $"Power-ups recharged: {Seconds(PowerUpType.Duration)} seconds again!", 30f, color: Ribbon);
        notice.AddComponent<RechargeNotice>();
        powerUps.RechargeNotice = notice;

        var offers = Stretched(engine, ui, "Power-Up Offers");
        offers.Tag = Tags.Drop;
        foreach (var kind in PowerUpType.All) OfferPanel(engine, offers, kind, powerUps);
        return offers;
    }

    /// <summary>Child 0 the play mark, 1 the countdown frame, 2 the countdown label, then the name.</summary>
    private static Button OnScreenButton(Engine engine, SceneObject column, PowerUpKind kind)
    {
        var o = Node(engine, column, kind.ButtonName);
        Place(o, new Vector2(1f, 1f), new Vector2(0f, -kind.Number * 74f), new Vector2(192f, 64f));
        Image(o, kind.Color, raycast: true);
        var offer = o.AddComponent<PowerUpButton>();
        offer.Type = kind.Number;
        var button = o.AddComponent<Button>();
        button.AddClickHandler(offer.UIPowerUpButton);
        o.AddComponent<Animator>().AddTriggerClip(AnimationClip.Pop(0.3f, 0.15f));

        var play = Node(engine, o, "Play Mark");
        Place(play, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(48f, 34f), new Vector2(1f, 0.5f));
        Image(play, Color.FromBytes(230, 70, 60)).Icon = "video";

        var frame = Node(engine, o, "Timer Frame");
        Place(frame, new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(80f, 40f), new Vector2(1f, 0.5f));
        Image(frame, new Color(0f, 0f, 0f, 0.45f));

        var countdown = Node(engine, o, "Countdown");
        Place(countdown, new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(80f, 40f), new Vector2(1f, 0.5f));
        Label(countdown, "", 26f);

        var name = Node(engine, o, "Name");
        Place(name, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(96f, 40f), new Vector2(0f, 0.5f));
        Label(name, kind.ShortName, 24f, TextAlignment.Left);
        return button;
    }

    /// <summary>Child 0 the title, 1 the ad button, 2 the close button, 3 the free-take button.</summary>
    private static void OfferPanel(Engine engine, SceneObject offers, PowerUpKind kind, PowerUps.PowerUps powerUps)
    {
        var panel = Node(engine, offers, $"{kind.ShortName} Offer", active: false);
        Place(panel, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(500f, 190f), new Vector2(0.5f, 0.5f));
        Image(panel, SheetColor, raycast: true);
        var offer = panel.AddComponent<PowerUpButton>();
        offer.Type = kind.Number;
        offer.PowerUps = powerUps;
        offer.OfferPanels = offers;

        var title = Node(engine, panel, "Title");
        // Clear of the close button in the top right corner.
        Place(title, new Vector2(0.5f, 1f), new Vector2(-22f, -16f), new Vector2(400f, 48f));
        Label(title, $"{kind.Title} for {Seconds(kind.Duration)} seconds", 26f, color: DarkInk);

        Button(engine, panel, "Ad Button", "Watch a video", new Vector2(0.5f, 0f), new Vector2(-120f, 24f), new Vector2(200f, 70f),
            offer.MapPowerUpButton, ButtonBlue, fontSize: 24f);
        var close = Button(engine, panel, "Close Button", "X", new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(44f, 44f),
            offer.MapExitButton, Color.FromBytes(200, 80, 70));
        var free = Button(engine, panel, "Free Button", "Take it free", new Vector2(0.5f, 0f), new Vector2(120f, 24f), new Vector2(200f, 70f),
            offer.FreeMapPowerUpButton, Color.FromBytes(80, 190, 90));
        // Offers come up during play, below the menu screens; the focus starts on the free take.
        var scope = panel.AddComponent<FocusScope>();
        scope.Layer = FocusScope.OverlayLayer;
        scope.DefaultButton = free;
        scope.BackButton = close;
    }

    /// <summary>A duration in whole seconds, as the texts say it.</summary>
    private static string Seconds(float duration) => MathF.Round(duration).ToString(CultureInfo.InvariantCulture);
}
