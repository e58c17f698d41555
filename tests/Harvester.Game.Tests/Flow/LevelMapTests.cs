/*
 * Exercises the level map and the menu states around it: where the map opens, how it scrolls and
 * settles, what its entries, path and tally show, and which levels can be started. Most tests save
 * a finished level first, start a level, open the map through MenuManager and then step frames,
 * since scrolling and scene changes take effect as frames run. Levels count from 1 but entries
 * from 0, so level 8 is entry 7, and with 40 entries the scrollbar value of entry n is n / 39. The
 * last tests cover the finish zone, continuing during an upgrade and the pause key.
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Economy;

namespace Harvester.Game.Tests.Flow;

public class LevelMapTests
{
    /// <summary>
    /// The finished level is stored before StartLevel so that the level loads with it. The
    /// completion flag comes after, because the GameManager that holds it is looked up in the
    /// loaded level. Passing completeThisLevel sets the flag alone; it does not harvest crops or
    /// raise the stored finished level, so callers pass a matching number themselves.
    /// </summary>
    private static (GameWorld World, MenuManager Menus) LevelWithFinished(int level, int finished, bool completeThisLevel = false)
    {
        var world = new GameWorld();
        world.Engine.ProtectedPrefs.SetInt(SavedKeys.FinishedLevel, finished);
        world.StartLevel(level);
        if (completeThisLevel) world.Engine.Objects.FindFirst<GameManager>()!.IsGameFinished = true;
        return (world, world.Engine.Objects.FindFirst<MenuManager>()!);
    }

    private static LevelMapScroller Open(GameWorld world, MenuManager menus)
    {
        menus.MapMenu();
        world.Frames(1);
        return world.Engine.Objects.FindFirst<LevelMapScroller>()!;
    }

    /// <summary>
    /// The map opens on the level being played, or on the next one if this level is completed.
    /// Level 12 unfinished gives entry 11, 11 * 0.0256 = 0.2816; level 7 completed gives entry 7, 7
    /// * 0.0256 = 0.1792. Level 40 has no next level, so the map opens at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 0f, 0)]
    [InlineData(7, 7, true, 0.1792f, 7)]
    [InlineData(12, 20, false, 0.2816f, 20)]
    [InlineData(40, 40, true, 0f, 39)]
    public void The_map_opens_on_the_right_entry_and_unlocks_the_reached_levels(int level, int finished, bool completed, float scroll, int unlocked)
    {
        var (world, menus) = LevelWithFinished(level, finished, completed);
        var map = Open(world, menus);
        Assert.Equal(scroll, map.ScrollPosition, 4);
        Assert.Equal(scroll, map.Scrollbar!.Value, 4);
        // This number is not capped at the level count: with 40 finished it is 41, while the open
        // locks stop at 39.
        Assert.Equal(finished + 1, (int)map.LastAvailableLevel);
        Assert.Equal(unlocked, map.LevelLocks.Count(l => !l!.ActiveSelf));
    }

    [Fact]
    public void The_map_shows_finished_levels_with_their_best_stars_the_level_played_and_the_locked_ones_apart()
    {
        var world = new GameWorld();
        world.Engine.ProtectedPrefs.SetInt(SavedKeys.FinishedLevel, 12);
        // One character per level, level 1 first: eleven 3s, a 2 for level 12, the unreadable x
        // for level 13 and a 1 for level 14. The sum is 33 + 2 + 0 + 1 = 36, the star total in the
        // summary below, so the stars of a locked level count too.
        world.Engine.Prefs.SetString(SavedKeys.LevelStars, "333333333332x1"); // an edited entry: 'x' reads as none
        world.StartLevel(13);
        var menus = world.Engine.Objects.FindFirst<MenuManager>()!;
        var map = Open(world, menus);
        var entries = world.Engine.Game.LevelParts!.Hud.MapEntries.Select(e => e.GetComponent<LevelMapEntry>()!).ToArray();

        Assert.All(entries[..12], e => Assert.Equal(LevelMapEntry.Standing.Finished, e.Shown));
        Assert.Equal(LevelMapEntry.Standing.Next, entries[12].Shown);
        Assert.All(entries[13..], e => Assert.Equal(LevelMapEntry.Standing.Locked, e.Shown));
        Assert.Equal([3, 2, 0, 1], new[] { entries[0].ShownStars, entries[11].ShownStars, entries[12].ShownStars, entries[13].ShownStars });
        // Three colours apart, the stars filled as reached, and the badge on the level being played only.
        Assert.Equal(3, entries.Select(e => e.Tile!.Color).Distinct().Count());
        Assert.Equal(LevelMapEntry.StarOn, entries[11].Stars[1]!.Color);
        Assert.Equal(LevelMapEntry.StarOff, entries[11].Stars[2]!.Color);
        // Level 14 is locked: its entry reports one star, yet the star image stays hidden.
        Assert.False(entries[13].Stars[0]!.SceneObject.ActiveSelf);
        Assert.Equal([12], entries.Select((e, i) => (e, i)).Where(p => p.e.HereBadge!.ActiveSelf).Select(p => p.i));
        Assert.Equal("12 of 40 levels done\n36 of 120 stars", map.Backdrop!.Summary!.Text);
        // The path is gilded as far as the finished levels reach.
        Assert.Equal(Game.Menus.LevelMapBackdrop.PathDone, map.Backdrop.PathDots[11][0].Color);
        Assert.Equal(Game.Menus.LevelMapBackdrop.PathOpen, map.Backdrop.PathDots[12][0].Color);
    }

    // Cut at the view's edge, "1 of 40 levels done" read "40 levels done": the tally shows whole or not at all.
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(13, 12, false)]
    public void The_farm_tally_is_shown_only_while_it_lies_wholly_in_the_view(int level, int finished, bool shown)
    {
        var (world, menus) = LevelWithFinished(level, finished);
        var map = Open(world, menus);
        world.Frames(60); // past the opening hold, settled on the entry
        var tally = map.Backdrop!.Summary!.SceneObject.Parent!;
        var view = map.Backdrop.View!.GetComponent<Harvester.Platform.UI.RectTransform>()!.CanvasRect;
        var card = tally.GetComponent<Harvester.Platform.UI.RectTransform>()!.CanvasRect;
        // Only the left and right edges are compared, since the map scrolls sideways; half a unit
        // of slack absorbs rounding in the layout.
        bool inside = card.X >= view.X - 0.5f && card.X + card.Width <= view.X + view.Width + 0.5f;
        Assert.Equal(shown, tally.ActiveInHierarchy);
        // Guarded because a hidden card may lie outside the view, which is the very case in which
        // it must be hidden.
        if (tally.ActiveInHierarchy) Assert.True(inside, $"tally {card} cut by the view {view}");
    }

    [Fact]
    public void Each_level_keeps_the_best_stars_it_reached_also_when_left_before_completing()
    {
        var world = new GameWorld();
        world.StartLevel(2);
        var progress = world.Engine.Objects.FindFirst<LevelProgress>()!;
        var counter = progress.CropCounters[0];
        // A share of 76% passes the second star at 75% but not completion at 90%. Rounding up
        // keeps the whole number of crops from falling below the share.
        counter.CumulativeCount = (int)MathF.Ceiling(progress.FieldCropCount * 0.76f);
        world.Frames(2);
        Assert.Equal(2, LevelStars.Read(world.Engine.Prefs, 2));
        // The text is filled up to the level's place: level 1 was not played and gets a 0, level 2
        // gets its 2.
        Assert.Equal("02", world.Engine.Prefs.GetString(SavedKeys.LevelStars, null));

        // A later, poorer try keeps the best.
        var again = new GameWorld(dataDirectory: null);
        again.Engine.Prefs.SetString(SavedKeys.LevelStars, "03");
        again.StartLevel(2);
        var p2 = again.Engine.Objects.FindFirst<LevelProgress>()!;
        // A share of 61% is worth one star, less than the three already stored for level 2.
        p2.CropCounters[0].CumulativeCount = (int)MathF.Ceiling(p2.FieldCropCount * 0.61f);
        again.Frames(2);
        Assert.Equal("03", again.Engine.Prefs.GetString(SavedKeys.LevelStars, null));
    }

    [Fact]
    public void Dragging_cannot_settle_beyond_the_last_playable_level()
    {
        var (world, menus) = LevelWithFinished(7, 7, completeThisLevel: true);
        var map = Open(world, menus);
        world.Frames(30); // past the opening hold
        world.Engine.Input.Mouse.SetButton("leftButton", true);
        // Halfway along the bar is between entries 19 and 20, far past entry 7, the last playable
        // one. While the button is held the position must stop at 7 steps; after release the bar
        // itself has to come back to 7 / 39.
        map.Scrollbar!.Value = 0.5f;
        world.Frames(2);
        Assert.Equal(7 * LevelMapScroller.Step, map.ScrollPosition, 4);
        world.Engine.Input.Mouse.SetButton("leftButton", false);
        world.Frames(200);
        Assert.Equal(7 / 39f, map.Scrollbar.Value, 2); // snapped to level 8's entry
    }

    /// <summary>
    /// A positive notch moves one entry back, a negative one forward, starting from entry 7. So 3
    /// gives 7 - 3 = 4, -1 would give 8 but is held at 7, and 30 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 4)]   // three notches back from level 8's entry: level 5's
    [InlineData(-1f, 7)]  // forward past the last playable level: settles on it
    [InlineData(30f, 0)]  // far back: the first level's entry
    public void The_mouse_wheel_scrolls_the_map_and_it_settles_on_the_nearest_entry(float notches, int entry)
    {
        var (world, menus) = LevelWithFinished(7, 7, completeThisLevel: true);
        var map = Open(world, menus);
        world.Frames(30); // past the opening hold
        // The completed level's results and coin pop-up catch the pointer until they are closed and collected.
        world.Engine.Objects.FindFirst<LevelResults>()!.Next();
        world.Engine.Objects.FindFirst<CoinPopUpOnMap>()!.PopUp!.SetActive(false);
        var mouse = world.Engine.Input.Mouse;
        // The pointer is put in the middle of the screen so that it lies over the map when the
        // wheel turns.
        mouse.SetPosition(new System.Numerics.Vector2(world.Engine.Screen.Width / 2f, world.Engine.Screen.Height / 2f));
        mouse.AddScroll(notches);
        world.Frames(1);
        world.Frames(200);
        // The scroll position may rest anywhere within half an entry of the target, whereas the
        // scrollbar must sit on the entry to three decimals.
        Assert.InRange(map.ScrollPosition, (entry - 0.5f) / 39f, (entry + 0.5f) / 39f);
        Assert.Equal(entry / 39f, map.Scrollbar!.Value, 3);
        var scale = world.Engine.Game.LevelParts!.Hud.MapEntries[entry].Transform.LocalScale;
        Assert.Equal(1f, scale.X, 2); // the entry settled on is the enlarged one
    }

    [Fact]
    public void A_locked_level_does_nothing_and_an_open_one_starts()
    {
        // With two levels finished, levels 1 to 3 are open and level 4 is the first locked one.
        // The locked button is clicked first, while level 1 is still loaded, so that an unwanted
        // scene change would show.
        var (world, menus) = LevelWithFinished(1, 2);
        Open(world, menus);
        var buttons = new List<LevelPlayButton>();
        world.Engine.Objects.FindAll(buttons);
        buttons.Single(b => b.LevelNo == 4).OnClick(); // F + 2
        world.Frames(2);
        Assert.Equal(BuildIndex.OfLevel(1), world.Engine.ActiveSceneIndex);
        buttons.Single(b => b.LevelNo == 3).OnClick();
        world.Frames(1);
        Assert.Equal(BuildIndex.OfLevel(3), world.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void Driving_into_the_finish_zone_opens_the_map_and_out_of_it_closes_it()
    {
        var f = new MarketFixture();
        var menus = f.World.Engine.Objects.FindFirst<MenuManager>()!;
        f.World.Frames(1);
        f.Teleport(f.PositionOf("Finish Zone"));
        f.World.Frames(2);
        Assert.Equal(MenuScreen.Map, menus.CurrentState);
        f.DriveAway();
        f.World.Frames(2);
        Assert.Equal(MenuScreen.Map, menus.CurrentState); // gone for a moment: not yet taken as left
        f.World.Frames(3);
        // Five frames after leaving the zone the map has closed, though after two it was still
        // open; a short loss of contact must not flip the screen.
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
    }

    [Fact]
    public void Continue_is_refused_while_an_upgrade_runs()
    {
        var (world, menus) = LevelWithFinished(1, 0);
        world.Frames(1);
        menus.ShopMenu();
        // Control is taken away by hand so that both calls can be told apart: the refused one must
        // leave it off and the screen on Shop, the accepted one must turn it on again.
        world.Engine.Level.IsControllable = false;
        world.Engine.Level.IsUpgrading = true;
        menus.ContinueToGame(0, false);
        Assert.Equal(MenuScreen.Shop, menus.CurrentState);
        Assert.False(world.Engine.Level.IsControllable);
        world.Engine.Level.IsUpgrading = false;
        menus.ContinueToGame(0, false);
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
        Assert.True(world.Engine.Level.IsControllable);
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_screen()
    {
        var (world, menus) = LevelWithFinished(1, 0);
        world.Frames(1);
        world.Tap("escape");
        Assert.Equal(MenuScreen.Pause, menus.CurrentState);
        Assert.True(menus.Menus[MenuScreen.Pause]!.ActiveSelf);
        // The two screens replace each other, so the in-game menu has to be inactive while the
        // pause screen is up.
        Assert.False(menus.Menus[MenuScreen.InGame]!.ActiveSelf);
        world.Tap("escape");
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
    }
}
