/*
 * Checks saved progress by running real engines over a temporary data folder. Values get there
 * through a separate engine that is shut down, through a hand-written file or through play; a
 * fresh world or a read-only view then shows what was stored. The tests cover when values are
 * written, how values out of range are clamped at load, how sums stop at their upper limit, and
 * what the player sees when saving fails. Integers are kept in a plain and a protected store, so a
 * key has to be read from the right one.
 */
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Upgrades;
using Harvester.Game.Upgrades;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Flow;

/// <summary>What reaches the disk, and what a damaged or hand-edited save does to the next launch.</summary>
public class SavedProgressTests
{
    /// <summary>
    /// Opens the stores anew from the folder, so the result shows what has been written and not
    /// what the running engine holds in memory.
    /// </summary>
    private static SavedStores OnDisk(TemporaryDirectory dir) => SavedStores.OpenReadOnly(dir.Path, new Platform.Diagnostics.MemoryLog());

    [Fact]
    public void Coins_reach_the_disk_in_the_frame_they_change_together_with_what_they_bought()
    {
        using var dir = new TemporaryDirectory();
        var f = new ShopFixture(world: StartedIn(dir)).OpenShop(coins: 900);
        f.World.Frames(1);
        Assert.Equal(900, OnDisk(dir).ProtectedPrefs.GetInt(SavedKeys.Coin, -1));

        f.ButtonOf(f.Line(UpgradeLines.Rotation)).Click(); // the price leaves the protected store, the level lands in the plain one
        f.World.Frames(1);
        var disk = OnDisk(dir);
        // Rotation costs 300 here: 900 less the price leaves 600, and the level rises to 2.
        // Reading both from one view shows that payment and purchase arrived together. The default
        // of -1 would expose a missing key.
        Assert.Equal(600, disk.ProtectedPrefs.GetInt(SavedKeys.Coin, -1));
        Assert.Equal(2, disk.Prefs.GetInt(SavedKeys.RotateSpeed, -1));

        f.World.Engine.Wallet.Add(30); // a sale, with no level advance, pause or quit after it
        f.World.Frames(1);
        Assert.Equal(630, OnDisk(dir).ProtectedPrefs.GetInt(SavedKeys.Coin, -1));
    }

    /// <summary>
    /// The frames after the key press matter: a per-frame save of the zero balance would bring the
    /// key back. Absence is therefore checked in memory and on disk, since a stored 0 would read
    /// the same as no entry.
    /// </summary>
    [Fact]
    public void A_balance_deleted_by_the_developer_key_stays_deleted_while_it_is_zero()
    {
        using var dir = new TemporaryDirectory();
        var world = StartedIn(dir, developerMode: true);
        world.Engine.Wallet.Balance = 77;
        world.Frames(1);
        world.Tap("Delete");
        world.Frames(2);
        Assert.False(world.Engine.ProtectedPrefs.HasKey(SavedKeys.Coin));
        Assert.False(OnDisk(dir).ProtectedPrefs.HasKey(SavedKeys.Coin));
    }

    private static GameWorld StartedIn(TemporaryDirectory dir, bool developerMode = false)
    {
        var world = new GameWorld(dataDirectory: dir.Path, developerMode: developerMode);
        world.StartLevel(1);
        return world;
    }

    /// <summary>Each saved value out of its range is clamped once at load, with one log line, before a level reads it.</summary>
    [Theory]
    [InlineData(true, "Coin", -5, 0)]
    [InlineData(true, "StrengthLevel", 999999, 10)]
    [InlineData(true, "StrengthLevel", -3, 1)]
    [InlineData(true, "WidthLevel", 999999, 10)]
    [InlineData(true, "WidthLevel", -3, 1)]
    [InlineData(true, "SpeedLevel", 999999, 10)]
    [InlineData(true, "SpeedLevel", -3, 1)]
    [InlineData(true, "Capacity", 999999, 9)]
    [InlineData(true, "Capacity", -3, 1)]
    [InlineData(true, "FinishedLevel", 500, 40)]
    [InlineData(true, "CurrentScene", 0, 1)]
    [InlineData(true, "CumulativeLevel", -1, 0)]
    [InlineData(false, "RotateSpeed", 250, 32)]
    [InlineData(false, "RotateSpeed", -3, 1)]
    [InlineData(false, "MarketLevel", -3, 1)]
    [InlineData(false, "TimesStarted", -8, 0)]
    [InlineData(false, "Sound", 7, 1)]
    public void A_saved_int_out_of_its_range_is_clamped_at_load_with_one_log_line(bool protectedStore, string key, int saved, int expected)
    {
        using var dir = new TemporaryDirectory();
        // The bad value is written by an engine that is shut down before the world below is
        // created, so that world meets it at load.
        Save(dir, e => { if (protectedStore) e.ProtectedPrefs.SetInt(key, saved); else e.Prefs.SetInt(key, saved); });

        var world = new GameWorld(dataDirectory: dir.Path);
        // Read before any level starts, which shows that loading did the clamping. The default
        // int.MinValue differs from all expected values, so a dropped key cannot pass for a
        // clamped one.
        int loaded = protectedStore ? world.Engine.ProtectedPrefs.GetInt(key, int.MinValue) : world.Engine.Prefs.GetInt(key, int.MinValue);
        Assert.Equal(expected, loaded);
        // The key is matched with its quotation marks, so a longer key that contains the same word
        // does not count.
        var line = Assert.Single(world.Log.Lines, l => l.Message.Contains($"\"{key}\""));
        Assert.Equal("warn", line.Level);
        Assert.Contains(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Message);

        // The level plays on numbers it can use.
        world.StartLevel(1);
        world.Frames(5);
        Assert.True(float.IsFinite(world.Engine.Objects.FindFirst<BladeSpinner>()!.IncreaseSpeedCoef));
        Assert.True(float.IsFinite(world.Engine.Objects.FindFirst<CuttingEffects>()!.CurrentSpeedIncrease));
        Assert.True(float.IsFinite(world.Engine.Objects.FindFirst<VehicleController>()!.IncreaseSpeedCoef));
        Assert.InRange((int)world.Engine.Level.Capacity, 100, 900);
        Assert.True(world.Engine.Wallet.Balance >= 0);
        // Quitting stores the corrected value. A second load that logs nothing about the key shows
        // that the repair was kept and is not repeated at each launch.
        world.Quit();
        Assert.DoesNotContain(new GameWorld(dataDirectory: dir.Path).Log.Lines, l => l.Message.Contains($"\"{key}\""));
    }

    /// <summary>
    /// NaN and negative times become 0, positive infinity becomes the maximum. Time then goes on
    /// being added over 300 frames, and the total must stay between the clamped start and the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, SavedRanges.MaxPlaytimeSeconds)]
    [InlineData(-20f, 0f)]
    public void A_saved_play_time_that_is_not_a_time_is_clamped_and_the_sum_stays_finite(float saved, float expected)
    {
        using var dir = new TemporaryDirectory();
        Save(dir, e => e.Prefs.SetFloat(SavedKeys.CumulativePlaytime, saved));

        var world = new GameWorld(dataDirectory: dir.Path);
        Assert.Equal(expected, world.Engine.Prefs.GetFloat(SavedKeys.CumulativePlaytime, -1f));
        Assert.Single(world.Log.Lines, l => l.Message.Contains("\"CumulativePlaytime\""));
        world.Boot();
        world.Frames(300);
        world.Quit();
        float total = world.Engine.Prefs.GetFloat(SavedKeys.CumulativePlaytime, -1f);
        Assert.True(float.IsFinite(total) && total >= expected && total <= SavedRanges.MaxPlaytimeSeconds, $"play time {total}");
    }

    [Fact]
    public void A_play_time_written_as_1e39_in_the_file_loads_as_the_top_of_its_range()
    {
        using var dir = new TemporaryDirectory();
        // The file is written by hand because a float cannot hold 1e39: the largest is about
        // 3.4e38, so narrowing the number gives infinity, which must load as the maximum.
        File.WriteAllText(Path.Combine(dir.Path, PrefStore.FileName),
            "{\"version\":1,\"entries\":{\"CumulativePlaytime\":{\"type\":\"float\",\"value\":1e39}}}");
        var world = new GameWorld(dataDirectory: dir.Path);
        Assert.Equal(SavedRanges.MaxPlaytimeSeconds, world.Engine.Prefs.GetFloat(SavedKeys.CumulativePlaytime, -1f));
    }

    [Fact]
    public void Sums_saturate_at_the_top_of_their_range_instead_of_wrapping()
    {
        using var dir = new TemporaryDirectory();
        Save(dir, e =>
        {
            // The balance starts 647 below int.MaxValue, so the claim of 1000 further down would
            // overshoot by 353 and wrap to a negative number in plain int arithmetic. The other
            // sums start exactly at their limit.
            e.ProtectedPrefs.SetInt(SavedKeys.Coin, 2_147_483_000);
            e.Prefs.SetInt(SavedKeys.TimesStarted, int.MaxValue);
            e.ProtectedPrefs.SetInt(SavedKeys.CumulativeLevel, int.MaxValue);
            e.Prefs.SetFloat(SavedKeys.CumulativePlaytime, SavedRanges.MaxPlaytimeSeconds);
        });
        var world = new GameWorld(dataDirectory: dir.Path);
        world.StartLevel(1);
        Assert.Equal(int.MaxValue, world.Engine.Prefs.GetInt(SavedKeys.TimesStarted, 0));

        var claim = world.Engine.CreateObject("Claim").AddComponent<CoinPopUpButton>();
        claim.CoinAmount = 1000;
        claim.OnClick();
        Assert.Equal(int.MaxValue, (int)world.Engine.Wallet.Balance);
        // Adding to a balance already at the limit must leave it there.
        world.Engine.Wallet.Add(3);
        Assert.Equal(int.MaxValue, (int)world.Engine.Wallet.Balance);

        // Reporting the level's end would raise the cumulative level past int.MaxValue, so it has
        // to stay put.
        world.Engine.Objects.FindFirst<GameManager>()!.SendLevelEndInfo();
        Assert.Equal(int.MaxValue, world.Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0));
        world.Frames(100);
        world.Quit();
        Assert.Equal(SavedRanges.MaxPlaytimeSeconds, world.Engine.Prefs.GetFloat(SavedKeys.CumulativePlaytime, 0f));
        Assert.Equal(int.MaxValue, OnDisk(dir).ProtectedPrefs.GetInt(SavedKeys.Coin, 0));
    }

    [Fact]
    public void The_player_is_told_once_on_screen_when_progress_cannot_be_saved()
    {
        using var dir = new TemporaryDirectory();
        // A directory stands where the key file belongs, so reading it as a file fails.
        Directory.CreateDirectory(Path.Combine(dir.Path, ProtectedPrefStore.InstallKeyFileName)); // a key that cannot be read
        var world = StartedIn(dir);
        world.Frames(1);
        var notice = world.Engine.Objects.FindFirst<SaveProblemNotice>()!;
        Assert.True(notice.Banner!.SceneObject.ActiveInHierarchy);
        Assert.Contains("install key", notice.ReasonText!.Text);
        Assert.Contains(ProtectedPrefStore.InstallKeyFileName, notice.ReasonText.Text);

        // A frame lasts 0.02 seconds, so a notice of 5 seconds would need 250 frames; two more
        // allow for rounding.
        world.Frames((int)(notice.ShowSeconds / 0.02f) + 2);
        Assert.False(notice.Banner.SceneObject.ActiveInHierarchy);
        // The notice is looked up again after the level change. It must stay hidden although the
        // key is still unreadable, and the log must hold just one message about telling the
        // player.
        world.StartLevel(2);
        world.Frames(10);
        Assert.False(world.Engine.Objects.FindFirst<SaveProblemNotice>()!.Banner!.SceneObject.ActiveInHierarchy); // once per run
        Assert.Single(world.Log.Lines, l => l.Message.Contains("Told the player"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_on_screen_and_saves_go_on_in_memory()
    {
        using var dir = new TemporaryDirectory();
        string blocked = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocked, "x");
        // The data folder is placed beneath a regular file, so it cannot be created and writing
        // prefs.json fails. The start counter still reads 1 at the end because the store goes on
        // working in memory.
        var world = new GameWorld(dataDirectory: Path.Combine(blocked, "harvester"));
        world.StartLevel(1);
        world.Frames(2);
        var notice = world.Engine.Objects.FindFirst<SaveProblemNotice>()!;
        Assert.True(notice.Banner!.SceneObject.ActiveInHierarchy);
        Assert.Contains("prefs.json", notice.ReasonText!.Text);
        Assert.Contains(world.Log.Lines, l => l.Level == "error" && l.Message.Contains(Path.Combine(blocked, "harvester", "prefs.json")));
        Assert.Equal(1, world.Engine.Prefs.GetInt(SavedKeys.TimesStarted, 0));
    }

    /// <summary>
    /// The counterpart to the two failures above: with a writable folder the banner stays hidden
    /// and no problem is recorded.
    /// </summary>
    [Fact]
    public void Saves_that_work_show_no_notice()
    {
        using var dir = new TemporaryDirectory();
        var world = StartedIn(dir);
        world.Frames(5);
        Assert.False(world.Engine.Objects.FindFirst<SaveProblemNotice>()!.Banner!.SceneObject.ActiveInHierarchy);
        Assert.Null(world.Engine.Saves.Problem);
    }

    /// <summary>
    /// Prepares a folder with its own engine. Shutdown has to come last, after the values are set
    /// and before another engine opens the folder, so that they are on disk to be loaded. Setting a
    /// value does not clamp it, which lets the tests store numbers out of range.
    /// </summary>
    private static void Save(TemporaryDirectory dir, Action<Engine> write)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = dir.Path });
        write(engine);
        engine.Shutdown();
    }
}
