using System.Numerics;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.Audio;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>The six upgrade buttons of the shop, three by two; each button's first label is its price.</summary>
internal static class UpgradeShopBuilder
{
    public const string BadgeIcon = "video";

    // The pop adds its growth to each axis of the animated object's scale. Blade sets are modelled at scale
    // 0.127, where a growth of 1 would swing blades nine times their size (some 30 m) through the field and
    // the nearby zones; these growths make every pop a visible swell of about half the object's size or less.
    public const float BladeLineGrowth = 0.08f;
    public const float VehicleLineGrowth = 0.25f;

    private static readonly Vector2 ButtonSize = new(270f, 176f);
    private static readonly Color CardColor = Color.FromBytes(255, 214, 110);

    public static void Build(Engine engine, SceneObject lines, Flow.ScreenNote? note = null)
    {
        var strength = Card(engine, lines, 0, "Strength Button", "Blade Strength", out var strengthParts);
        var s = strength.AddComponent<StrengthUp>();
        s.buyumeOrani = BladeLineGrowth;
        s.levelText = strengthParts.Level;
        s.costText = strengthParts.Cost;
        s.freeAdImage = strengthParts.Badge;
        strengthParts.Button.AddClickHandler(s.UpgradeBlades);

        var width = Card(engine, lines, 1, "Width Button", "Cutting Width", out var widthParts);
        var w = width.AddComponent<WidthUp>();
        w.buyumeOrani = BladeLineGrowth;
        w.levelText = widthParts.Level;
        w.costText = widthParts.Cost;
        w.freeAdImage = widthParts.Badge;
        widthParts.Button.AddClickHandler(w.UpgradeWidth);

        var speed = Card(engine, lines, 2, "Speed Button", "Speed", out var speedParts);
        var sp = speed.AddComponent<SpeedUp>();
        sp.buyumeOrani = VehicleLineGrowth;
        sp.levelText = speedParts.Level;
        sp.costText = speedParts.Cost;
        sp.freeAdImage = speedParts.Badge;
        speedParts.Button.AddClickHandler(sp.UpgradeSpeed);

        var capacity = Card(engine, lines, 3, "Capacity Button", "Bin Capacity", out var capacityParts);
        var c = capacity.AddComponent<CapacityUp>();
        c.buyumeOrani = VehicleLineGrowth;
        c.levelText = capacityParts.Level;
        c.costText = capacityParts.Cost;
        c.freeAdImage = capacityParts.Badge;
        capacityParts.Button.AddClickHandler(c.UpgradeCapacity);

        // Rotation has no free offer, so its card carries no badge.
        var rotate = Card(engine, lines, 4, "Rotation Button", "Blade Rotation", out var rotateParts, badge: false);
        var r = rotate.AddComponent<RotateUp>();
        r.buyumeOrani = BladeLineGrowth;
        r.levelText = rotateParts.Level;
        r.costText = rotateParts.Cost;
        r.note = note;
        rotateParts.Button.AddClickHandler(r.UpgradeRotation);

        var farm = Card(engine, lines, 5, "Local Farm Button", "Local Market", out var farmParts, sound: false);
        var f = farm.AddComponent<LocalFarmUp>();
        f.levelText = farmParts.Level;
        f.costText = farmParts.Cost;
        f.freeAdImage = farmParts.Badge;
        farmParts.Button.AddClickHandler(f.UpgradeLocalFarm);
    }

    private readonly record struct CardParts(Button Button, TextLabel Cost, TextLabel Level, Image? Badge);

    private static SceneObject Card(Engine engine, SceneObject lines, int index, string name, string title, out CardParts parts,
        bool badge = true, bool sound = true)
    {
        int column = index % 3, row = index / 3;
        var position = new Vector2((column - 1) * (ButtonSize.X + 12f), (0.5f - row) * (ButtonSize.Y + 14f));
        var button = Button(engine, lines, name, "", new Vector2(0.5f, 0.5f), position, ButtonSize, null, CardColor);
        var card = button.SceneObject;

        // The price comes first among the children: the lines take the first label as their price text.
        var cost = Node(engine, card, "Cost");
        Place(cost, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(ButtonSize.X - 24f, 46f), new Vector2(0.5f, 0f));
        var costLabel = Label(cost, "", 34f, color: DarkInk);

        var heading = Node(engine, card, "Title");
        Place(heading, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(ButtonSize.X - 24f, 40f), new Vector2(0.5f, 1f));
        Label(heading, title, 28f, color: DarkInk);

        var level = Node(engine, card, "Level");
        Place(level, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(ButtonSize.X - 24f, 36f));
        var levelLabel = Label(level, "", 24f, color: DarkInk);

        Image? badgeImage = null;
        if (badge)
        {
            var badgeObject = Node(engine, card, "Ad Badge");
            Place(badgeObject, new Vector2(1f, 0f), new Vector2(-14f, 16f), new Vector2(40f, 40f), new Vector2(1f, 0f));
            badgeImage = Image(badgeObject, Color.FromBytes(230, 80, 60), ImageShape.Circle);
            badgeImage.Icon = BadgeIcon;
            badgeImage.IsEnabled = false;
        }

        if (sound)
        {
            var audio = card.AddComponent<AudioSource>();
            audio.Clip = new AudioClip("success");
        }

        parts = new CardParts(button, costLabel, levelLabel, badgeImage);
        return card;
    }
}
