/*
 * Plays the start of the game and checks which guidance arrow and caption the player sees at each
 * step: cut, sell, upgrade, then finish. One helper builds a level with a chosen number of past
 * level advances and can fill the storage or move the harvester, while another reads the arrows
 * and caption from the handler in the scene. The handler looks at the game only at intervals, so a
 * test changes something, runs enough frames for a check, and then reads the result. Other tests
 * cover when the cut hint is dropped and where the arrows point.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Guidance;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Upgrades;
using Harvester.Game.Vehicle;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Flow;

public class ArrowTests
{
    // The countdown of 0.2 s runs out over ten or eleven frames of 0.02 s (float steps), and the frame
    // after it checks: twelve frames always include one check.
    private const int OneCheck = 12;

    private sealed class Arrows(GameWorld world)
    {
        /// <summary>
        /// Looked up at each use, so the helper reads the handler of the level that is loaded now
        /// and keeps no reference of its own.
        /// </summary>
        public GuidanceArrows Handler => world.Engine.Objects.FindFirst<GuidanceArrows>()!;
        public bool Cut => Handler.CutArrow!.ActiveSelf;
        public bool Sell => Handler.SellArrow!.ActiveSelf;
        public bool Upgrade => Handler.UpgradeArrow!.ActiveSelf;
        public bool Level => Handler.LevelArrow!.ActiveSelf;
        /// <summary>The guide caption's text while it shows, else null.</summary>
        public string? Caption => Handler.CaptionText!.SceneObject.Parent!.ActiveInHierarchy ? Handler.CaptionText.Text : null;

        /// <summary>
        /// Joins the names of all visible arrows, so comparing with one name also proves that the
        /// others are hidden. The first three names carry a trailing space: cut and sell together
        /// give "cut sell ", the cut arrow alone "cut ", and no arrow an empty string.
        /// </summary>
        public string Shown => (Cut ? "cut " : "") + (Sell ? "sell " : "") + (Upgrade ? "upgrade " : "") + (Level ? "level" : "");
    }

    /// <summary>A level started after the given number of level advances, with helpers to fill storage and move.</summary>
    private sealed class Play
    {
        public Play(int level, int cumulativeLevel)
        {
            World = new GameWorld();
            // Stored before the level starts, so that the level finds the count in place when it
            // sets up its guidance.
            World.Engine.ProtectedPrefs.SetInt(SavedKeys.CumulativeLevel, cumulativeLevel);
            World.StartLevel(level);
            // The first launch's drive hint goes with the first drive; the captions wait for it.
            World.Engine.Objects.FindFirst<GameManager>()!.StartAnimation?.SetActive(false);
        }

        public GameWorld World { get; }

        public void Store(int count)
        {
            var storage = World.Engine.Objects.FindFirst<CropStorage>()!;
            for (int i = 0; i < count; i++)
            {
                // Each crop is entered in the bin and counted as in flight before it lands, the
                // same order for every one, so that bin, flight count and storage slots stay in
                // step.
                World.Engine.CropBin.Add(CropType.Carrot, 1);
                World.Engine.Level.CropsInFlight++;
                storage.AddCrop(CropType.Carrot);
            }
        }

        /// <summary>
        /// Sets the position directly, with no driving in between. What depends on the new place,
        /// such as a zone being entered, follows only when frames are run.
        /// </summary>
        public void Teleport(Vector3 at) => World.Engine.Objects.FindFirst<VehicleController>()!.Transform.Position = at;

        public void DriveIntoGrandMarket() => Teleport(World.Engine.Objects.FindByName("Market Zone")!.Transform.Position);
    }

    private static Play Level1(int cumulativeLevel) => new(1, cumulativeLevel);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void On_a_new_players_level_1_the_arrows_lead_from_cutting_to_selling_to_the_shop_to_the_finish(int cumulativeLevel)
    {
        var f = Level1(cumulativeLevel);
        var arrows = new Arrows(f.World);
        // One crop short of the 100 that fill the storage, so the goal must still be cutting. The
        // single crop added below tips it over to selling.
        f.Store(99);
        f.World.Frames(OneCheck);
        Assert.Equal("cut ", arrows.Shown);
        Assert.Equal(GuidanceArrows.CutCaption, arrows.Caption);

        f.Store(1);     // full: 100 of 100
        f.World.Frames(OneCheck);
        Assert.Equal("sell ", arrows.Shown);
        Assert.Equal(GuidanceArrows.SellCaption, arrows.Caption);

        f.DriveIntoGrandMarket();
        f.World.Frames(OneCheck);
        // No new goal while the crops are still leaving the bin.
        Assert.True(f.World.Engine.Level.IsSelling);
        // Stepped frame by frame so that an arrow flashing up during the sale would be caught. The
        // checks also run after the frame in which selling ends: the next goal must wait for the
        // handler's following check.
        while (f.World.Engine.Level.IsSelling)
        {
            f.World.Frames(1);
            Assert.Equal("", arrows.Shown);
            Assert.Null(arrows.Caption);
        }
        f.World.Frames(OneCheck);
        Assert.Equal("upgrade ", arrows.Shown);
        Assert.Equal(GuidanceArrows.UpgradeCaption, arrows.Caption);

        // Six seconds at 0.02 s a frame, after which the upgrade arrow is still expected: waiting
        // does not end the step, only a visit to the shop does.
        f.World.Frames(300);
        f.World.Engine.Objects.FindFirst<GameManager>()!.CropFinished();
        f.World.Frames(OneCheck);
        // The level is complete, but the shop has not been seen yet.
        Assert.Equal("upgrade ", arrows.Shown);

        f.World.Engine.Objects.FindFirst<MenuManager>()!.ShopMenu();
        f.World.Frames(OneCheck);
        Assert.Equal("level", arrows.Shown);
        Assert.Null(arrows.Caption);
        Assert.False(arrows.Handler.IsUpgradeArrowInUse);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(5, 1)]
    public void No_arrow_ever_shows_after_two_advances_or_beyond_level_1(int level, int cumulativeLevel)
    {
        var f = new Play(level, cumulativeLevel);
        var arrows = new Arrows(f.World);
        // The storage is filled and the level completed, the two events that bring up the sell and
        // finish arrows for a new player, so an empty result here comes from the level or the
        // advance count.
        f.Store(f.World.Engine.Level.Capacity);
        f.World.Frames(OneCheck);
        f.World.Engine.Objects.FindFirst<GameManager>()!.CropFinished();
        f.World.Frames(OneCheck);
        Assert.Equal("", arrows.Shown);
        Assert.False(arrows.Handler.IsSellArrowInUse || arrows.Handler.IsLevelArrowInUse);
    }

    [Fact]
    public void A_level_completed_before_storage_was_ever_full_shows_no_level_arrow_while_the_sell_step_waits()
    {
        var f = Level1(0);
        var arrows = new Arrows(f.World);
        f.World.Engine.Objects.FindFirst<GameManager>()!.CropFinished();
        // Sixty frames hold several checks, so an arrow that came up late would be seen too.
        f.World.Frames(5 * OneCheck);
        Assert.Equal("", arrows.Shown); // the way to the crops ends with the level

        f.Store(100);
        f.World.Frames(OneCheck);
        Assert.Equal("sell ", arrows.Shown);
    }

    [Fact]
    public void The_cut_arrow_points_at_the_nearest_standing_crop_hides_while_the_harvester_cuts_and_returns_when_it_stops()
    {
        var f = Level1(0);
        var arrows = new Arrows(f.World);
        f.World.Frames(OneCheck);
        Assert.True(arrows.Cut);

        var crops = new List<Harvester.Game.Harvest.StandingCrop>();
        f.World.Engine.Objects.FindAll(crops);
        // The distance is measured from the handler's own transform, the point from which the
        // nearest crop is expected to be chosen.
        var harvester = arrows.Handler.Transform.Position;
        var nearest = crops.MinBy(c => Flat(c.Transform.Position - harvester))!;
        var goal = arrows.Handler.CutGoal!.Position;
        Assert.True(Flat(goal - nearest.Transform.Position) < 0.01f, $"the goal {goal} should be on the nearest crop {nearest.Transform.Position}");

        // Setting the flag is enough to count as a cut. It also removes this crop from the
        // possible goals, which the check after the idle time relies on.
        nearest.IsHarvested = true; // a cut
        f.World.Frames(OneCheck);
        Assert.False(arrows.Cut);

        // Turns the idle time into frames of 0.02 s. The cast drops a fraction of a frame, and the
        // added check frames cover that as well as the wait for the handler to look again.
        f.World.Frames((int)(GuidanceArrows.CutIdleSeconds / 0.02f) + OneCheck);
        Assert.True(arrows.Cut);
        Assert.True(Flat(arrows.Handler.CutGoal.Position - nearest.Transform.Position) > 0.01f, "a cut crop is no goal");

        f.Store(f.World.Engine.Level.Capacity);
        f.World.Frames(OneCheck);
        Assert.Equal("sell ", arrows.Shown);
        f.DriveIntoGrandMarket();
        // The frames cover the sale and also a full idle time, so a cut hint wanting to return
        // would have had its chance. The upgrade step must win over it.
        f.World.Frames(OneCheck + (int)(GuidanceArrows.CutIdleSeconds / 0.02f));
        Assert.Equal("upgrade ", arrows.Shown);
    }

    [Fact]
    public void After_a_few_dozen_cuts_the_cut_hint_is_learned_and_stays_away_while_the_bin_is_empty()
    {
        var f = Level1(0);
        var arrows = new Arrows(f.World);
        var crops = new List<Harvester.Game.Harvest.StandingCrop>();
        f.World.Engine.Objects.FindAll(crops);
        // One cut fewer than the limit, so that the hint has to come back after the idle time. The
        // last cut is made separately below.
        for (int i = 0; i < GuidanceArrows.CutsToLearn - 1; i++) crops[i].IsHarvested = true;
        f.World.Frames(OneCheck + (int)(GuidanceArrows.CutIdleSeconds / 0.02f) + OneCheck);
        Assert.Equal("cut ", arrows.Shown); // not learned yet: idle again, the hint returns
        // The saved mark is already 1 although the hint still shows: the current session goes by
        // its own number of cuts, while a session that starts with the mark set shows no cut hint
        // at all.
        Assert.Equal(1, f.World.Engine.Prefs.GetInt(SavedKeys.CutLearned, 0));

        crops[GuidanceArrows.CutsToLearn - 1].IsHarvested = true;
        f.World.Frames(OneCheck);
        Assert.Equal("", arrows.Shown);
        // Ten idle times in a row. Before the hint was learned, a single one was enough to bring
        // it back.
        f.World.Frames(10 * (int)(GuidanceArrows.CutIdleSeconds / 0.02f));
        Assert.Equal("", arrows.Shown);
        Assert.Null(arrows.Caption);

        // The later steps still teach.
        f.Store(f.World.Engine.Level.Capacity);
        f.World.Frames(OneCheck);
        Assert.Equal("sell ", arrows.Shown);
    }

    [Fact]
    public void A_player_who_cut_in_an_earlier_session_gets_no_cut_hint_but_still_the_sell_arrow()
    {
        var world = new GameWorld();
        // Written to the plain preferences before the level starts, as an earlier session would
        // have left it.
        world.Engine.Prefs.SetInt(SavedKeys.CutLearned, 1);
        world.StartLevel(1);
        var arrows = new Arrows(world);
        world.Frames(5 * OneCheck);
        Assert.Equal("", arrows.Shown);
        Assert.Null(arrows.Caption);

        var storage = world.Engine.Objects.FindFirst<CropStorage>()!;
        // Filled to the level's own capacity, since the sell step begins only with a full storage.
        for (int i = 0; i < world.Engine.Level.Capacity; i++)
        {
            world.Engine.CropBin.Add(CropType.Carrot, 1);
            world.Engine.Level.CropsInFlight++;
            storage.AddCrop(CropType.Carrot);
        }
        world.Frames(OneCheck);
        Assert.Equal("sell ", arrows.Shown);
    }

    /// <summary>
    /// Ground distance: height is left out, because arrows and goals may stand at different
    /// heights. For example (3, 9, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void A_change_is_seen_at_the_next_check_and_not_before()
    {
        var f = Level1(0);
        var arrows = new Arrows(f.World);
        f.World.Frames(OneCheck);   // just after a check
        // Puts the countdown back to its full 0.2 s, so the moment of the next check is known. The
        // five frames that follow take 0.1 s and must show nothing; seven more make twelve, which
        // include the check.
        arrows.Handler.HandleLevelArrowCooldown = GuidanceArrows.CheckInterval;
        f.Store(100);
        f.World.Frames(5);
        Assert.False(arrows.Sell);
        f.World.Frames(7);
        Assert.True(arrows.Sell);
    }

    [Fact]
    public void A_shown_arrow_points_at_its_goal_from_wherever_the_harvester_drives()
    {
        var f = Level1(0);
        var arrow = new Arrows(f.World).Handler.SellArrow!;
        // Switched on by hand, since only the pointing is tested here and the steps leading up to
        // a sale do not matter.
        arrow.SetActive(true);
        var goal = arrow.GetComponent<DirectionalArrow>()!.Target!;
        foreach (var at in new[] { new Vector3(0f, 0f, -8f), new Vector3(-10f, 0f, 25f), new Vector3(30f, 0f, 0f) })
        {
            f.Teleport(at);
            // A few frames give the arrow time to follow the new position before its heading is
            // read.
            f.World.Frames(3);
            // Straight at the goal, or at the corner it leads round first when the station or the finish zone is in the way.
            var pointer = arrow.GetComponent<DirectionalArrow>()!;
            // Height is cleared before normalizing, so only the direction over the ground counts.
            // For unit vectors a dot product above 0.999 means the two differ by less than about
            // 2.6 degrees.
            var toward = Vector3.Normalize((pointer.AimPoint - arrow.Transform.Position) with { Y = 0f });
            var heading = pointer.Heading;
            Assert.True(Vector3.Dot(heading, toward) > 0.999f, $"from {at} the arrow leads {heading}, not {toward}");
        }
    }

    [Fact]
    public void Every_arrow_of_every_level_aims_at_the_place_it_guides_to()
    {
        var world = new GameWorld();
        // Misses are collected and checked once at the end, so one failing run names every arrow
        // that is off and not just the first.
        var misses = new List<string>();
        for (int level = 1; level <= BuildIndex.LevelCount; level++)
        {
            world.StartLevel(level);
            // Taken after each level start, because the arrows and places to compare belong to the
            // level just loaded.
            var objects = world.Engine.Objects;
            var handler = objects.FindFirst<GuidanceArrows>()!;
            Check(level, "sell", handler.SellArrow, objects.FindFirst<GrandMarket>()!.SceneObject);
            Check(level, "upgrade", handler.UpgradeArrow, objects.FindFirst<UpgradeStation>()!.SceneObject);
            Check(level, "level", handler.LevelArrow, objects.FindWithTag(Tags.Finish)!);
        }
        Assert.Empty(misses);

        // Compares the arrow's target with the place over the ground only and records a miss
        // beyond 0.01 units. It runs inside the loop, while the objects of that level are still
        // loaded.
        void Check(int level, string arrow, SceneObject? arrowObject, SceneObject place)
        {
            var goal = arrowObject!.GetComponent<DirectionalArrow>()!.Target!.Position;
            var at = place.Transform.Position;
            float off = new Vector2(goal.X - at.X, goal.Z - at.Z).Length();
            if (off > 0.01f) misses.Add($"level {level}: the {arrow} arrow aims {off:0.0} units from {place.Name}");
        }
    }
}
