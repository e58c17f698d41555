/*
 * Checks what a level start does to the saved launch data and to the running level's state: launch
 * count, first launch date, return mark, bin capacity and pacing. Each test builds a GameWorld,
 * which stands for one process, and calls StartLevel on it. Tests of later launches give several
 * worlds the same temporary directory and a clock time each, and quit one world before building
 * the next, so that the next reads what the former saved. Results are read back from the
 * preferences, the level state, the log and the recorded analytics events.
 */
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Flow;

public class LaunchTests
{
    private static DateTime At(int day, int hour) => new(2026, 3, day, hour, 0, 0);

    /// <summary>
    /// Each row gives two launches by day and hour, then the return mark expected after the second.
    /// The mark needs both a later calendar date and a gap below 49 hours: day 1 at 8 to day 1 at
    /// 18 fails on the date, day 1 at 8 to day 3 at 9 fails on the gap.
    /// </summary>
    [Theory]
    [InlineData(1, 23, 2, 1, 1)]   // 2 hours later, next calendar day
    [InlineData(1, 8, 1, 18, 0)]   // same day, 10 hours later
    [InlineData(1, 8, 2, 9, 1)]    // 25 hours later: one whole day
    [InlineData(1, 8, 3, 8, 1)]    // exactly 48 hours: two days, date differs, 48 < 49
    [InlineData(1, 8, 3, 9, 0)]    // 49 hours
    [InlineData(1, 8, 9, 8, 0)]    // a week later
    public void Return_rule(int firstDay, int firstHour, int secondDay, int secondHour, int expected)
    {
        using var dir = new TemporaryDirectory();
        var first = new GameWorld(At(firstDay, firstHour), dir.Path);
        first.StartLevel(1);
        first.Quit();

        var second = new GameWorld(At(secondDay, secondHour), dir.Path);
        second.StartLevel(1);
        Assert.Equal(expected, second.Engine.Prefs.GetInt(SavedKeys.Return2Day, 0));
        // A count of 2 proves that the second world read the first one's data; without it, an
        // expected 0 above could pass on an empty store.
        Assert.Equal(2, second.Engine.Prefs.GetInt(SavedKeys.TimesStarted, 0));
    }

    [Fact]
    public void Return_mark_once_set_stays_and_the_first_launch_date_is_kept()
    {
        using var dir = new TemporaryDirectory();
        var first = new GameWorld(At(1, 23), dir.Path);
        first.StartLevel(1);
        string startDate = first.Engine.Prefs.GetString(SavedKeys.StartDate, null)!;
        first.Quit();

        var second = new GameWorld(At(2, 1), dir.Path);
        second.StartLevel(1);
        second.Quit();
        // More than eighteen days after the first launch the return rule no longer holds, so the 1
        // read below can only be the mark left by the second launch.
        var third = new GameWorld(At(20, 1), dir.Path);
        third.StartLevel(1);

        Assert.Equal(1, third.Engine.Prefs.GetInt(SavedKeys.Return2Day, 0));
        Assert.Equal(startDate, third.Engine.Prefs.GetString(SavedKeys.StartDate, null));
        Assert.True(StartDateText.TryDecode(startDate, out var decoded));
        Assert.Equal(At(1, 23), decoded);
    }

    [Fact]
    public void First_launch_shows_the_start_animation_reports_level_one_and_leaves_the_return_mark_alone()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var prefs = world.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt(SavedKeys.TimesStarted, 0));
        Assert.True(prefs.HasKey(SavedKeys.StartDate));
        Assert.False(prefs.HasKey(SavedKeys.Return2Day));
        var startAnim = world.Engine.Objects.FindWithTag("StartAnim");
        Assert.NotNull(startAnim);
        // One progression start for the first launch, one for the level itself, both at "CumulativeLevel" 0.
        Assert.Equal(new[] { "progression Start 0", "progression Start 0" }, world.Analytics.Events);
    }

    [Fact]
    public void A_launch_is_counted_once_per_process_however_many_levels_load()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.StartLevel(2);
        world.StartLevel(1);
        Assert.Equal(1, world.Engine.Prefs.GetInt(SavedKeys.TimesStarted, 0));
        Assert.Null(world.Engine.Objects.FindWithTag("StartAnim")); // shown only by the counting level
    }

    [Fact]
    public void An_unreadable_start_date_is_logged_and_treated_as_absent()
    {
        using var dir = new TemporaryDirectory();
        var first = new GameWorld(At(1, 8), dir.Path);
        first.StartLevel(1);
        // Overwritten after the level start has stored a real date and before Quit, so the second
        // launch loads the bad text. The gap is 25 hours, which earns the mark when the date is
        // readable; the 0 below therefore shows the date was not used.
        first.Engine.Prefs.SetString(SavedKeys.StartDate, "not a date");
        first.Quit();

        var second = new GameWorld(At(2, 9), dir.Path);
        second.StartLevel(1);
        Assert.Equal(0, second.Engine.Prefs.GetInt(SavedKeys.Return2Day, 0));
        Assert.Single(second.Log.Lines, l => l.Message.Contains("not a date"));
        Assert.Empty(second.Engine.Errors);
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData(3, 300)]
    [InlineData(9, 900)]
    public void Capacity_comes_from_the_saved_level_at_every_level_start(int? saved, int expected)
    {
        var world = new GameWorld();
        if (saved is not null) world.Engine.ProtectedPrefs.SetInt(SavedKeys.Capacity, saved.Value);
        world.StartLevel(1);
        Assert.Equal(expected, (int)world.Engine.Level.Capacity);
        // Changed in the running level but not in the store, so the next level start must bring
        // back the saved value: 100 per capacity level, and 100 when nothing is saved.
        world.Engine.Level.Capacity = 1500;
        world.StartLevel(2);
        Assert.Equal(expected, (int)world.Engine.Level.Capacity);
    }

    [Fact]
    public void Level_start_sets_pacing_and_resets_the_per_level_state()
    {
        var world = new GameWorld();
        // The values to be reset start out different from what the level start should leave, so
        // dropping a reset makes its assertion fail.
        world.Engine.Time.TimeScale = 0f;
        world.Engine.Level.IsControllable = false;
        world.Engine.Level.CropValue = 4;
        world.Engine.Level.CropsInFlight = 5;
        world.Engine.Level.IsGrandMarket = true;
        world.Engine.Level.IsSelling = true; // not reset by a level start
        world.StartLevel(1);

        Assert.Equal(1f, world.Engine.Time.TimeScale);
        Assert.Equal(60, world.Engine.Time.TargetFrameRate);
        Assert.Equal(0, world.Engine.Time.VSyncCount);
        Assert.True(world.Engine.Level.IsControllable);
        Assert.Equal(3, world.Engine.Level.CropValue);
        Assert.Equal(0, world.Engine.Level.CropsInFlight);
        Assert.False(world.Engine.Level.IsGrandMarket);
        Assert.True(world.Engine.Level.IsSelling);
        Assert.Equal("CarrotTarget", world.Engine.Level.SaleDropPoint!.SceneObject.Name);
    }
}
