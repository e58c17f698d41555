/*
 * Builds the level map screen: a masked view over a long strip of level tiles, with a scroll bar
 * and a Close button under it. Build makes the sheet and the view, has BuildBackdrop lay the
 * season bands, path dots and tally, and then puts the tiles on a second strip of the same size.
 * Both strips take their positions from EntryCentre, which keeps dots and bands lined up with the
 * tiles. Which levels are open, finished or current is not decided here; the marks are only handed
 * to LevelMapScroller, LevelMapEntry, LevelPlayButton and LevelMapBackdrop.
 */
using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The level map: 40 entries on a strip that scrolls by drag and wheel. The strip is padded so that the
/// scroll position i / 39 centres entry i in the view.
/// </summary>
internal static class LevelMapBuilder
{
    public const float ViewWidth = 940f;
    /// <summary>
    /// Distance between neighbouring tile centres. At the starting scale of 0.8 a tile is 112 wide,
    /// which leaves a gap of 58 for the path dots.
    /// </summary>
    public const float EntryStep = 170f;
    public const float EntrySize = 140f;

    /// <summary>
    /// Also the ground colour of a band whose first level is not in the catalog.
    /// </summary>
    public static readonly Color Open = Color.FromBytes(90, 190, 90);
    public static readonly Color Locked = Color.FromBytes(150, 150, 150);

    /// <summary>Levels per season band of the level data (and of the map's paths).</summary>
    public const int BandSize = 8;
    public const float StripHeight = 240f;
    /// <summary>How far the path winds up and down from the strip's middle.</summary>
    public const float Wave = 20f;

    /// <summary>A tile's centre on the strip (and on the backdrop under it), for level <paramref name="n"/> from 1.</summary>
    public static Vector2 EntryCentre(int n) => new(Pad + (n - 1) * EntryStep + EntryStep / 2f, Wave * MathF.Sin((n - 1) * 0.9f));

    /// <summary>
    /// Empty room at each end of the strip, (940 - 170) / 2 = 385. It puts level 1's centre at 385
    /// + 85 = 470, half the view's width, so the first and last tiles can be centred too.
    /// </summary>
    private static float Pad => (ViewWidth - EntryStep) / 2f;

    /// <returns>The map screen, and its entries from level 1 on.</returns>
    public static (SceneObject Screen, LevelPlayButton[] Entries) Build(Engine engine, SceneObject ui, GameManager gameManager, MenuManager menus, Feel.FeedbackCues cues)
    {
        var screen = Sheet(engine, ui, "Map Screen", "Choose a level", new Vector2(1000f, 480f));
        // Relies on Sheet making the panel the first child of the screen it returns.
        var sheet = screen.GetChild(0);

        var view = Node(engine, sheet, "Map View");
        Place(view, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(ViewWidth, StripHeight + 16f));
        // The faint panel is a raycast target, so the pointer has something to hit between the
        // tiles.
        Image(view, new Color(0.3f, 0.55f, 0.3f, 0.18f), raycast: true);
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<RectMask>();

        // One view width plus a step for each level after the first. With 40 levels that is 940 +
        // 39 * 170 = 7570, so the strip can travel 6630, exactly 39 steps; this is what makes
        // position i / 39 land on a tile.
        float stripWidth = ViewWidth + (BuildIndex.LevelCount - 1) * EntryStep;
        // Made before the tile strip, so that it comes earlier among the view's children and lies
        // under the tiles.
        var backdrop = BuildBackdrop(engine, view, scroll, stripWidth);

        var content = Node(engine, view, "Levels");
        // Same anchor, pivot and size as the backdrop layer. Change one and the other must follow,
        // or EntryCentre means different places on the two strips.
        var contentRect = Place(content, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(stripWidth, StripHeight), new Vector2(0f, 0.5f));
        scroll.Content = contentRect;

        var bar = Node(engine, sheet, "Scroll Bar");
        Place(bar, new Vector2(0.5f, 0f), new Vector2(0f, 98f), new Vector2(ViewWidth, 8f));
        var scrollbar = bar.AddComponent<ScrollBar>();
        scroll.ScrollBar = scrollbar;

        var map = content.AddComponent<LevelMapScroller>();
        map.Scrollbar = scrollbar;
        map.GameManager = gameManager;
        map.MenuManager = menus;
        map.Backdrop = backdrop;
        // One slot fewer than there are levels, because level 1 has no lock: level n is at index n
        // - 2, so level 2 is at 0.
        map.LevelLocks = new SceneObject?[BuildIndex.LevelCount - 1];
        var entries = new LevelPlayButton[BuildIndex.LevelCount];
        for (int n = 1; n <= BuildIndex.LevelCount; n++)
        {
            var entry = Node(engine, content, $"Level {n}");
            Place(entry, new Vector2(0f, 0.5f), EntryCentre(n), new Vector2(EntrySize, EntrySize), new Vector2(0.5f, 0.5f));
            entry.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0f);
            var look = entry.AddComponent<LevelMapEntry>();
            look.Tile = Image(entry, Open, raycast: true);
            var play = entry.AddComponent<LevelPlayButton>();
            play.LevelNo = n;
            play.GameManager = gameManager;
            play.FeedbackCues = cues;
            entries[n - 1] = play;
            entry.AddComponent<Button>().AddClickHandler(play.OnClick);

            var number = Node(engine, entry, "Number");
            Place(number, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(EntrySize - 8f, 66f), new Vector2(0.5f, 1f));
            Label(number, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 44f);

            var stars = Node(engine, entry, "Stars");
            Place(stars, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(108f, 34f), new Vector2(0.5f, 0f));
            for (int i = 0; i < 3; i++)
            {
                // Stars start inactive and in the "off" colour. The tile's LevelMapEntry keeps
                // them by index, left to right.
                var star = Node(engine, stars, $"Star {i + 1}", active: false);
                // The middle star sits a little higher, as on a medal.
                Place(star, new Vector2(0.5f, 0f), new Vector2((i - 1) * 36f, i == 1 ? 6f : 0f), new Vector2(32f, 32f), new Vector2(0.5f, 0f));
                look.Stars[i] = Image(star, LevelMapEntry.StarOff, ImageShape.Circle);
                look.Stars[i]!.Icon = "star";
            }

            var here = Node(engine, entry, "Here Badge", active: false);
            // Inside the tile, over its number: a mark outside it would be clipped by the view at the wave's crests.
            Place(here, new Vector2(0.5f, 1f), new Vector2(0f, -5f), new Vector2(84f, 24f), new Vector2(0.5f, 1f));
            Image(here, ButtonBlue);
            var hereText = Node(engine, here, "Text");
            hereText.GetComponent<RectTransform>()!.Stretch();
            Label(hereText, HereText, 18f);
            look.HereBadge = here;

            // The lock is added last, so it covers the tile's number and stars. It is not made
            // inactive as the stars and badge are, so levels from 2 on start out locked. The
            // scroller and the play button share this one object.
            if (n >= 2)
            {
                var lockMark = Node(engine, entry, "Lock");
                lockMark.GetComponent<RectTransform>()!.Stretch();
                Image(lockMark, Locked.WithAlpha(0.92f)).Icon = "lock";
                lockMark.AddComponent<Harvester.Platform.Animation.Animator>().AddTriggerClip(Feel.Cues.ShakeClip());
                map.LevelLocks[n - 2] = lockMark;
                play.LockMark = lockMark;
            }
        }

        var close = Button(engine, sheet, MenuScreens.LeaveButtonOf(MenuScreen.Map), "Close", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 60f), map.QuitButton, ButtonBlue);
        // Must follow the making of Close, which the focus scope takes as its button.
        map.FocusScope = MenuScreensBuilder.Focus(screen, close);
        // Built after the sheet, which makes the pop-up a later child of the screen.
        CoinPopUpBuilder.Build(engine, screen, gameManager);
        return (screen, entries);
    }

    public const string HereText = "HERE";

    /// <summary>
    /// Under the tiles: a panel per season band with its name, the dotted path from tile to tile, and in the
    /// room before level 1 the player's tally of levels and stars.
    /// </summary>
    private static LevelMapBackdrop BuildBackdrop(Engine engine, SceneObject view, ScrollView scroll, float stripWidth)
    {
        var layer = Node(engine, view, "Map Backdrop");
        Place(layer, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(stripWidth, StripHeight), new Vector2(0f, 0.5f));
        var backdrop = layer.AddComponent<LevelMapBackdrop>();
        // The layer is not the scroll view's content, so it needs the view to follow its movement.
        backdrop.View = scroll;
        // The catalog may be absent or shorter than the map; bands then fall back to a plain title
        // and the Open colour.
        var levels = engine.GetExtension<LevelCatalog>();

        for (int first = 1; first <= BuildIndex.LevelCount; first += BandSize)
        {
            int last = Math.Min(BuildIndex.LevelCount, first + BandSize - 1);
            // The first level speaks for its whole band: a different look on a later level of the
            // band does not show here.
            var look = levels is not null && first <= levels.Count ? levels[first] : null;
            // Each side stops 5 short of the half step, leaving 10 between bands. Levels 1 to 8
            // run from 390 to 1740, and the next band starts at 1750.
            float left = EntryCentre(first).X - EntryStep / 2f + 5f, right = EntryCentre(last).X + EntryStep / 2f - 5f;
            var band = Node(engine, layer, "Band " + (look?.LookName ?? first.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Place(band, new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(right - left, StripHeight - 4f), new Vector2(0f, 0.5f));
            var grass = look?.Look.Grass ?? Open;
            // Mixed a third of the way to white and slightly transparent, so the tiles stand out
            // from the grass colour.
            Image(band, Color.Lerp(grass, Color.White, 0.35f).WithAlpha(0.8f));
            var title = Node(engine, band, "Title");
            Place(title, new Vector2(0f, 0f), new Vector2(12f, 3f), new Vector2(300f, 26f), new Vector2(0f, 0f));
            Label(title, BandTitle(look?.LookName, first, last), 20f, TextAlignment.Left, DarkInk);
        }

        // Three dots in each gap between two tiles: gold once the level before the gap is finished.
        for (int n = 1; n < BuildIndex.LevelCount; n++)
        {
            var a = EntryCentre(n);
            var b = EntryCentre(n + 1);
            var dots = new Image[3];
            for (int k = 0; k < 3; k++)
            {
                // Dots sit at 0.4, 0.5 and 0.6 of the way: 68, 85 and 102 across a step of 170.
                // With a radius of 6 they cover 62 to 108, clear of the tiles' edges at 56 and 114
                // at the starting scale.
                var at = Vector2.Lerp(a, b, 0.4f + 0.1f * k);
                var dot = Node(engine, layer, "Path");
                Place(dot, new Vector2(0f, 0.5f), at, new Vector2(12f, 12f), new Vector2(0.5f, 0.5f));
                dots[k] = Image(dot, LevelMapBackdrop.PathOpen, ImageShape.Circle);
            }
            // Added in level order, so index n - 1 holds the gap after level n.
            backdrop.PathDots.Add(dots);
        }

        var tally = Node(engine, layer, "Tally");
        // Pivoted on its right edge at 470 - 85 - 16 = 369, so its 300 width runs from 69 to 369
        // and fits the padding before level 1.
        Place(tally, new Vector2(0f, 0.5f), new Vector2(EntryCentre(1).X - EntryStep / 2f - 16f, 0f), new Vector2(300f, 150f), new Vector2(1f, 0.5f));
        Image(tally, SheetColor.WithAlpha(0.9f));
        var heading = Node(engine, tally, "Heading");
        Place(heading, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(280f, 40f), new Vector2(0.5f, 1f));
        Label(heading, "Your farm", 32f, color: DarkInk);
        var summary = Node(engine, tally, "Summary");
        Place(summary, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(280f, 80f), new Vector2(0.5f, 0f));
        // Left empty here; the backdrop component holds the label for its text.
        backdrop.Summary = Label(summary, "", 24f, color: DarkInk);
        return backdrop;
    }

    /// <summary>
    /// Capitalises the look's first letter and adds the level range: "spring" with 1 and 8 gives
    /// "Spring  1-8". A null or empty name gives "Levels  1-8".
    /// </summary>
    private static string BandTitle(string? lookName, int first, int last)
    {
        string name = string.IsNullOrEmpty(lookName) ? "Levels" : char.ToUpperInvariant(lookName[0]) + lookName[1..];
        return $"{name}  {first}-{last}";
    }
}
