/*
 * Builds the level selection screen as a tree of scene objects and returns its root. Build makes
 * the sheet, the clipped scroll view, its content strip and the scroll bar, then the
 * LevelMapScroller that is handed the bar, the managers and the lock marks. An entry's click goes
 * to its own LevelPlayButton, the close button's to the scroller. Which levels are open is not
 * read here: every level after the first gets a lock mark, held by both the scroller and that
 * entry's button.
 */
using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The level map: 40 entries on a strip that scrolls by drag and wheel. The strip is padded so that the
/// scroll position i / 39 centres entry i in the view.
/// </summary>
internal static class LevelMapBuilder
{
    public const float ViewWidth = 940f;
    public const float EntryStep = 170f;
    /// <summary>
    /// The size before the 0.8 scale set in Build, so an entry starts 112 across with a gap of 58
    /// to the next.
    /// </summary>
    public const float EntrySize = 140f;

    public static readonly Color Open = Color.FromBytes(90, 190, 90);
    public static readonly Color Locked = Color.FromBytes(150, 150, 150);

    public static SceneObject Build(Engine engine, SceneObject ui, GameManager gameManager, MenuManager menus, Feel.FeedbackCues cues)
    {
        var screen = Sheet(engine, ui, "Map Screen", "Choose a level", new Vector2(1000f, 460f));
        // Relies on Sheet putting the panel first among the screen's children.
        var sheet = screen.GetChild(0);

        var view = Node(engine, sheet, "Map View");
        Place(view, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(ViewWidth, 220f));
        Image(view, new Color(0.3f, 0.55f, 0.3f, 0.25f), raycast: true);
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<RectMask>();

        // Half a view less half a step: (940 - 170) / 2 = 385, so entry 1 has its centre at 385 +
        // 85 = 470, the middle of the view.
        float pad = (ViewWidth - EntryStep) / 2f;
        var content = Node(engine, view, "Levels");
        // One view plus a step per further level, so the strip travels exactly LevelCount - 1
        // steps; with 40 levels, 7570 - 940 = 39 * 170.
        var contentRect = Place(content, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ViewWidth + (BuildIndex.LevelCount - 1) * EntryStep, 200f), new Vector2(0f, 0.5f));
        scroll.Content = contentRect;

        var bar = Node(engine, sheet, "Scroll Bar");
        Place(bar, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(ViewWidth, 8f));
        var scrollbar = bar.AddComponent<ScrollBar>();
        scroll.ScrollBar = scrollbar;

        var map = content.AddComponent<LevelMapScroller>();
        map.Scrollbar = scrollbar;
        map.GameManager = gameManager;
        map.MenuManager = menus;
        // One slot fewer than the levels, as level 1 has no lock.
        map.LevelLocks = new SceneObject?[BuildIndex.LevelCount - 1];
        for (int n = 1; n <= BuildIndex.LevelCount; n++)
        {
            var entry = Node(engine, content, $"Level {n}");
            Place(entry, new Vector2(0f, 0.5f), new Vector2(pad + (n - 1) * EntryStep + EntryStep / 2f, 0f), new Vector2(EntrySize, EntrySize), new Vector2(0.5f, 0.5f));
            entry.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0f);
            Image(entry, Open, raycast: true);
            var play = entry.AddComponent<LevelPlayButton>();
            play.LevelNo = n;
            play.GameManager = gameManager;
            play.FeedbackCues = cues;
            entry.AddComponent<Button>().AddClickHandler(play.OnClick);
            var number = Node(engine, entry, "Number");
            number.GetComponent<RectTransform>()!.Stretch();
            Label(number, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 56f);
            if (n >= 2)
            {
                var lockMark = Node(engine, entry, "Lock");
                lockMark.GetComponent<RectTransform>()!.Stretch();
                Image(lockMark, Locked.WithAlpha(0.92f)).Icon = "lock";
                lockMark.AddComponent<Harvester.Platform.Animation.Animator>().AddTriggerClip(Feel.Cues.ShakeClip());
                // Level 2 fills slot 0, level n slot n - 2.
                map.LevelLocks[n - 2] = lockMark;
                play.LockMark = lockMark;
            }
        }

        // Needs the scroller made above, both for the click handler and to receive the focus
        // scope.
        var close = Button(engine, sheet, "Close Button", "Close", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 60f), map.QuitButton, ButtonBlue);
        map.FocusScope = MenuScreensBuilder.Focus(screen, close);
        CoinPopUpBuilder.Build(engine, screen, gameManager);
        return screen;
    }
}
