using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.Audio;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>The six upgrade buttons of the shop, three by two; each button's first label is its price.</summary>
internal static class UpgradeShopBuilder
{
    public const string BadgeIcon = "video";

    private static readonly Vector2 ButtonSize = new(270f, 176f);
    private static readonly Color CardColor = Color.FromBytes(255, 214, 110);

    /// <summary>The price under "FREE": dark enough to read on the card without an outline, lighter than the price text.</summary>
    private static readonly Color PriceInk = Color.FromBytes(112, 88, 62);

    public static void Build(Engine engine, SceneObject lines, UpgradeShopTargets targets, ScreenNote? note = null)
    {
        UpgradeLine? width = null;
        var built = new List<UpgradeLine>(UpgradeLines.All.Count);
        for (int index = 0; index < UpgradeLines.All.Count; index++)
        {
            var row = UpgradeLines.All[index];
            // A line with no free offer carries no badge; the local market line pops nothing and plays no sound.
            var card = Card(engine, lines, index, row.ButtonName, row.Title, out var parts, badge: row.HasFreeOffer, sound: row.Animates);
            var line = card.AddComponent<UpgradeLine>().For(row);
            line.PopGrowth = row.PopGrowth;
            line.LevelText = parts.Level;
            line.CostText = parts.Cost;
            line.PriceNote = parts.Price;
            line.FreeAdImage = parts.Badge;
            line.AudioSource = parts.Sound;
            line.Note = row.HasFreeOffer ? null : note;
            line.GameManager = targets.GameManager;
            line.Player = targets.Harvester.Root;
            line.Vehicle = targets.Harvester.Vehicle;
            line.Effects = targets.Harvester.Effects;
            line.LocalMarket = targets.LocalMarket;
            // A line with a free offer is paid by the video of its placement while its card shows.
            if (row.Placement is { } placement) card.AddComponent<RewardOffer>().For(placement, line.AdWatched);
            parts.Button.AddClickHandler(line.Buy);
            if (row.Change == UpgradeChange.BladeWidth) width = line;
            built.Add(line);
        }
        foreach (var line in built) if (line.Row.Change == UpgradeChange.BladeStrength) line.WidthLine = width;
    }

    private readonly record struct CardParts(Button Button, TextLabel Cost, TextLabel Level, Image? Badge, AudioSource? Sound, TextLabel Price);

    private static SceneObject Card(Engine engine, SceneObject lines, int index, string name, string title, out CardParts parts,
        bool badge = true, bool sound = true)
    {
        int column = index % 3, row = index / 3;
        var position = new Vector2((column - 1) * (ButtonSize.X + 12f), (0.5f - row) * (ButtonSize.Y + 14f));
        var button = Button(engine, lines, name, "", new Vector2(0.5f, 0.5f), position, ButtonSize, null, CardColor);
        var card = button.SceneObject;

        // The price comes first among the children, so it is the card's first label.
        var cost = Node(engine, card, "Cost");
        Place(cost, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(ButtonSize.X - 24f, 46f), new Vector2(0.5f, 0f));
        var costLabel = Label(cost, "", 34f, color: DarkInk);

        var heading = Node(engine, card, "Title");
        Place(heading, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(ButtonSize.X - 24f, 40f), new Vector2(0.5f, 1f));
        Label(heading, title, 28f, color: DarkInk);

        var level = Node(engine, card, "Level");
        Place(level, new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(ButtonSize.X - 24f, 36f));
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

        AudioSource? audio = null;
        if (sound)
        {
            audio = card.AddComponent<AudioSource>();
            audio.Clip = new AudioClip("success");
        }

        // What the level costs, under "FREE": the player sees what to save for while the video offer stands.
        var price = Node(engine, card, "Price");
        Place(price, new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(ButtonSize.X - 24f, 26f), new Vector2(0.5f, 0f));
        var priceLabel = Label(price, "", 22f, color: PriceInk);

        parts = new CardParts(button, costLabel, levelLabel, badgeImage, audio, priceLabel);
        return card;
    }
}

/// <summary>What the upgrade lines change, made by the level's other builders before the shop.</summary>
internal sealed record UpgradeShopTargets(GameManager GameManager, HarvesterParts Harvester, LocalMarket LocalMarket);
