/*
 * Builds the card shown over the map when a level is completed, and the pools of confetti pieces.
 * Build lays out a dimmed full-screen card with a title, three stars, three rows of figures and a
 * Next button, and passes each part that changes to a LevelResults component, which also gets the
 * progress and tally. Texts start empty and the card inactive, so nothing shows until other code
 * turns it on. Call Build after the map screen and its coin pop-up exist, since the card must be
 * the last child to lie over both.
 */
using System.Numerics;
using Harvester.Game.Feel;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Animation;
using Harvester.Platform.Audio;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>The completed level's results card over the map, and the confetti of the level's moments.</summary>
internal static class LevelResultsBuilder
{
    public const string CardName = "Level Results";
    public const string NextButtonName = "Results Next Button";

    /// <summary>Builds the hidden card as the last child of the map screen, over its coin pop-up.</summary>
    public static LevelResults Build(Engine engine, SceneObject mapScreen, GameManager gameManager, LevelProgress progress, LevelTally tally, Canvas canvas)
    {
        var card = Stretched(engine, mapScreen, CardName, active: false);
        // Dims the map and, as a raycast target, takes the clicks that would otherwise reach the
        // buttons under it.
        Image(card, new Color(0f, 0f, 0f, 0.55f), ImageShape.Rectangle, raycast: true);
        var results = card.AddComponent<LevelResults>();
        results.GameManager = gameManager;
        results.Progress = progress;
        results.Tally = tally;
        results.AudioSource = card.AddComponent<AudioSource>();
        results.Confetti = Confetti(engine, card, canvas, "Results Confetti");

        var sheet = Node(engine, card, "Sheet");
        // Tall enough to cover the map's own buttons under it: only Next shows.
        Place(sheet, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(540f, 470f));
        Image(sheet, SheetColor, raycast: true);
        var title = Node(engine, sheet, "Title");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(500f, 50f));
        results.TitleText = Label(title, "", 38f, color: DarkInk);

        var stars = Node(engine, sheet, "Stars");
        Place(stars, new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(300f, 90f), new Vector2(0.5f, 1f));
        for (int i = 0; i < 3; i++)
        {
            // Unlike the map's stars these start active, in the "off" colour, so a missed star
            // still shows as an empty place.
            var star = Node(engine, stars, $"Star {i + 1}");
            // The middle star larger and higher, as on a medal.
            float size = i == 1 ? 88f : 70f;
            Place(star, new Vector2(0.5f, 0f), new Vector2((i - 1) * 92f, i == 1 ? 4f : 0f), new Vector2(size, size), new Vector2(0.5f, 0f));
            var image = Image(star, Menus.LevelMapEntry.StarOff, ImageShape.Circle);
            image.Icon = "star";
            results.Stars[i] = image;
            // An animator per star lets each one pop on its own; Stars and StarPops share the same
            // index.
            var pop = star.AddComponent<Animator>();
            pop.AddTriggerClip(AnimationClip.Pop(0.3f, 0.45f));
            results.StarPops[i] = pop;
        }

        // The order is tied to the assignments after the loop: values[0] is crops, values[1]
        // coins, values[2] time. Reorder both together, or figures appear beside the wrong name.
        string[] names = ["Crops cut", "Coins earned", "Time"];
        var values = new TextLabel[names.Length];
        for (int row = 0; row < names.Length; row++)
        {
            var line = Node(engine, sheet, names[row]);
            // Rows step down by 42 from -196, at -196, -238 and -280. The last ends 316 below the
            // sheet's top, which leaves room for Next.
            Place(line, new Vector2(0.5f, 1f), new Vector2(0f, -196f - row * 42f), new Vector2(400f, 36f), new Vector2(0.5f, 1f));
            var name = Node(engine, line, "Name");
            Place(name, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(240f, 36f), new Vector2(0f, 0.5f));
            Label(name, names[row], 26f, TextAlignment.Left, DarkInk);
            var value = Node(engine, line, "Value");
            Place(value, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(160f, 36f), new Vector2(1f, 0.5f));
            values[row] = Label(value, "", 28f, TextAlignment.Right, DarkInk);
        }
        results.CropsText = values[0];
        results.CoinsText = values[1];
        results.TimeText = values[2];

        // A child of the card, not of the sheet, and made after it so that it lies on top. It
        // spans -210 to -146 from the card's middle, inside the sheet's -245 to 225.
        var next = Button(engine, card, NextButtonName, "Next", new Vector2(0.5f, 0.5f), new Vector2(0f, -178f), new Vector2(240f, 64f), results.Next,
            CoinPopUpBuilder.Green, fontSize: 32f);
        card.AddComponent<FocusScope>().DefaultButton = next;
        return results;
    }

    /// <summary>A pool of paper pieces on a stretched holder, drawn over its siblings.</summary>
    public static ConfettiBurst Confetti(Engine engine, SceneObject parent, Canvas canvas, string name, int pieces = 90)
    {
        // The holder stays active while its pieces start inactive, so a burst can reuse them
        // instead of creating objects.
        var holder = Stretched(engine, parent, name);
        var burst = holder.AddComponent<ConfettiBurst>();
        burst.Canvas = canvas;
        for (int i = 0; i < pieces; i++)
        {
            var piece = Node(engine, holder, "Piece", active: false);
            // Widths repeat every three pieces and heights every two, so the mix repeats every
            // six: piece 0 is 14 x 26, piece 1 is 20 x 16, piece 2 is 20 x 26, piece 3 is 14 x 16.
            burst.Pieces.Add(Place(piece, Vector2.Zero, Vector2.Zero, new Vector2(i % 3 == 0 ? 14f : 20f, i % 2 == 0 ? 26f : 16f), new Vector2(0.5f, 0.5f)));
            Image(piece, Color.White, ImageShape.Rectangle);
        }
        return burst;
    }
}
