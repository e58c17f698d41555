using System.Text.Json.Nodes;
using Harvester.Game.AntiCheat;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Analytics;
using Harvester.Game.Tests.Services;
using Harvester.Platform.Storage;
using Harvester.Platform.Time;

namespace Harvester.Game.Tests.AntiCheat;

public class CheatDetectionTests
{
    private const double Frame = 0.02; // the game world's frame time

    /// <summary>Takes 90 percent of a 10-crop field, as harvesting does: the level's milestone goes out.</summary>
    private static void HarvestNinetyPercent(ServicesWorld s)
    {
        var objects = s.World.Engine.Objects;
        objects.FindFirst<LevelProgress>()!.FieldCropCount = 10;
        s.World.Engine.CropBin.Add(objects.FindFirst<CropTypeCounter>()!.Type, 9);
        s.World.Frames(2);
    }

    private static string Milestone(int level, bool fraud) => $"design MAF_level_complete_{level}_isFraud:{(fraud ? "True" : "False")}";

    private static string[] CheatLines(ServicesWorld s) => s.World.Log.Messages.Where(m => m.StartsWith("Cheat detection:")).ToArray();

    private static string[] CheatReports(ServicesWorld s) => s.Events.Where(e => e.StartsWith("error Warning " + CheatDetection.ReportPrefix)).ToArray();

    /// <summary>Frames whose frame clock runs <paramref name="rate"/> times as fast as the wall clock; <paramref name="step"/> of the wall clock each.</summary>
    private static void PlayMeasured(ServicesWorld s, ManualMonotonicClock frameClock, double seconds, double rate = 1.0, double step = Frame)
    {
        for (double t = 0; t < seconds - 1e-9; t += step)
        {
            frameClock.Advance(step * rate);
            s.World.Clock.Advance(TimeSpan.FromSeconds(step));
            s.World.Frames(1);
        }
    }

    private static ManualMonotonicClock MeasureFrames(ServicesWorld s)
    {
        var frameClock = new ManualMonotonicClock();
        s.World.Engine.ClockRates.FrameClock = frameClock;
        return frameClock;
    }

    [Fact]
    public void A_tampered_saved_value_flags_the_player_for_good_once_and_the_milestones_say_so()
    {
        using var dir = new TemporaryDirectory();
        var first = new ServicesWorld(dir.Path);
        first.LaunchToLevel(1);
        Assert.False(CheatDetection.IsFlagged(first.World.Engine));
        first.World.Quit();

        string file = Path.Combine(dir.Path, ProtectedPrefStore.FileName);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var coin = root["entries"]![SavedKeys.Coin]!;
        var bytes = Convert.FromBase64String((string)coin["value"]!);
        bytes[^1] ^= 0x40; // a hand-made fortune
        coin["value"] = Convert.ToBase64String(bytes);
        File.WriteAllText(file, root.ToJsonString());

        var second = new ServicesWorld(dir.Path);
        var engine = second.World.Engine;
        Assert.Equal(CheatDetection.TamperedValuesFlag, engine.ProtectedPrefs.GetInt(SavedKeys.FraudFlag, 0));
        Assert.Contains("(Coin)", Assert.Single(CheatLines(second)));
        Assert.Empty(CheatReports(second)); // the analytics service starts with the first level

        second.LaunchToLevel(1);
        Assert.Equal(["error Warning Cheat detected: saved values edited outside the game (Coin)"], CheatReports(second));
        HarvestNinetyPercent(second);
        Assert.Contains(Milestone(1, fraud: true), second.Events);
        Assert.DoesNotContain(Milestone(1, fraud: false), second.Events);
        second.World.Engine.Objects.FindFirst<GameManager>()!.GoToNextLevel(2);
        second.World.Frames(3);
        Assert.Single(CheatReports(second));
        Assert.Single(CheatLines(second));
        second.World.Quit();

        // The next launch finds the coins written again, but the flag stays: reported once, flagged for good.
        var third = new ServicesWorld(dir.Path);
        third.LaunchToLevel(2);
        HarvestNinetyPercent(third);
        Assert.Contains(Milestone(2, fraud: true), third.Events);
        Assert.Empty(CheatReports(third));
        Assert.Empty(CheatLines(third));
        Assert.Empty(third.World.Engine.ProtectedPrefs.TamperedKeys);
    }

    /// <summary>A played save: level 1 with <paramref name="coins"/> coins, saved at quit.</summary>
    private static void PlayAndQuit(string directory, int coins)
    {
        var s = new ServicesWorld(directory);
        s.LaunchToLevel(1);
        s.World.Engine.Wallet.Add(coins);
        s.World.Frames(2);
        s.World.Quit();
    }

    [Theory]
    [InlineData(ProtectedPrefStore.InstallKeyFileName, 500)] // the backup key reads the store: the values stay
    [InlineData(ProtectedPrefStore.FileName, 300)]           // set aside unjudged: the backup's values stand in
    public void A_file_restored_from_another_install_flags_no_one_and_zeroes_no_coins(string file, int coins)
    {
        using var dir = new TemporaryDirectory();
        using var other = new TemporaryDirectory();
        PlayAndQuit(dir.Path, 300);
        PlayAndQuit(dir.Path, 200); // 500 coins; the backup keeps the 300
        PlayAndQuit(other.Path, 99999);
        File.Copy(Path.Combine(other.Path, file), Path.Combine(dir.Path, file), overwrite: true);

        var s = new ServicesWorld(dir.Path);
        s.LaunchToLevel(1);
        Assert.False(CheatDetection.IsFlagged(s.World.Engine));
        Assert.Empty(CheatLines(s));
        Assert.Empty(CheatReports(s));
        Assert.Equal(coins, (int)s.World.Engine.Wallet.Balance);
    }

    [Fact]
    public void Deleting_the_flag_from_the_saved_file_does_not_clear_it()
    {
        using var dir = new TemporaryDirectory();
        var first = new ServicesWorld(dir.Path);
        first.LaunchToLevel(1);
        var frameClock = MeasureFrames(first);
        PlayMeasured(first, frameClock, 12, rate: 2.0);
        Assert.True(CheatDetection.IsFlagged(first.World.Engine));
        first.World.Quit();

        string file = Path.Combine(dir.Path, ProtectedPrefStore.FileName);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        Assert.True(root["entries"]!.AsObject().Remove(SavedKeys.FraudFlag));
        File.WriteAllText(file, root.ToJsonString());

        var second = new ServicesWorld(dir.Path);
        Assert.True(CheatDetection.IsFlagged(second.World.Engine));
        Assert.Contains("the protected store fails its seal", Assert.Single(CheatLines(second)));
        second.LaunchToLevel(1);
        HarvestNinetyPercent(second);
        Assert.Contains(Milestone(1, fraud: true), second.Events);
    }

    [Fact]
    public void A_frame_clock_twice_as_fast_as_the_wall_clock_flags_the_player_who_plays_on()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        var frameClock = MeasureFrames(s);
        PlayMeasured(s, frameClock, 4, rate: 2.0);
        Assert.False(CheatDetection.IsFlagged(s.World.Engine)); // not yet a window's worth

        PlayMeasured(s, frameClock, 4, rate: 2.0);
        var engine = s.World.Engine;
        Assert.Equal(CheatDetection.SpeedHackFlag, engine.ProtectedPrefs.GetInt(SavedKeys.FraudFlag, 0));
        var report = Assert.Single(CheatReports(s));
        Assert.Equal("error Warning Cheat detected: speed hack (the frame clock ran 2.00 times as fast as the wall clock over 10 s)", report);
        Assert.Single(CheatLines(s));

        // Play goes on as before; the milestone carries the flag.
        PlayMeasured(s, frameClock, 30, rate: 2.0);
        Assert.True(s.World.Engine.Level.IsControllable);
        Assert.Equal(1f, engine.Time.TimeScale);
        HarvestNinetyPercent(s);
        Assert.Contains(Milestone(1, fraud: true), s.Events);
        Assert.Single(CheatReports(s));
        Assert.Single(CheatLines(s));
    }

    [Fact]
    public void Headless_runs_hitches_pauses_and_a_paused_video_are_no_speed_hack()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        var engine = s.World.Engine;

        // Headless: fixed frames as fast as the machine can, ten simulated minutes while the wall clock stands still.
        s.RunSeconds(600);
        Assert.False(engine.ClockRates.IsMeasuring);

        var frameClock = MeasureFrames(s);
        PlayMeasured(s, frameClock, 20);
        for (int i = 0; i < 10; i++)
        {
            frameClock.Advance(1.5); // a hitch: one long frame on both clocks
            s.World.Clock.Advance(TimeSpan.FromSeconds(1.5));
            s.World.Frames(1);
            PlayMeasured(s, frameClock, 1);
        }

        // The app paused (minimised) for five minutes: no frames while both clocks run on.
        engine.SetPaused(true);
        frameClock.Advance(300);
        s.World.Clock.Advance(TimeSpan.FromMinutes(5));
        engine.SetPaused(false);
        PlayMeasured(s, frameClock, 20);

        // A video: play frozen at time scale 0 for half a minute of real time.
        engine.Time.TimeScale = 0f;
        PlayMeasured(s, frameClock, 30);
        engine.Time.TimeScale = 1f;
        PlayMeasured(s, frameClock, 20);

        Assert.True(engine.ClockRates.IsMeasuring);
        Assert.False(CheatDetection.IsFlagged(engine));
        Assert.Empty(CheatLines(s));
        HarvestNinetyPercent(s);
        Assert.Contains(Milestone(1, fraud: false), s.Events);
    }

    [Fact]
    public void Internet_time_finds_a_tool_that_speeds_up_every_clock_of_the_process()
    {
        var s = new ServicesWorld();
        var http = new FakeHttpClient();
        s.World.Engine.Services.Http = http;
        s.LaunchToLevel(1);
        var frameClock = MeasureFrames(s);
        var internet = new DateTime(2026, 12, 1, 11, 0, 0, DateTimeKind.Utc);

        // Both of the process's clocks run twice as fast as the world outside; a quarter second of them a frame.
        const double step = 0.25;
        for (int frame = 0; frame < 4 * 60 * 40 && !CheatDetection.IsFlagged(s.World.Engine); frame++)
        {
            internet = internet.AddSeconds(step / 2);
            PlayMeasured(s, frameClock, step, step: step);
            if (http.Requests.Count > 0 && !http.Requests[^1].Answer.Task.IsCompleted && frame % 5 == 0)
                http.AnswerLast($"{{\"dateTime\":\"{internet:yyyy-MM-ddTHH:mm:ss.fffffff}\"}}");
        }

        Assert.Equal(CheatDetection.SpeedHackFlag, s.World.Engine.ProtectedPrefs.GetInt(SavedKeys.FraudFlag, 0));
        Assert.Contains("as fast as internet time", Assert.Single(CheatReports(s)));
        Assert.InRange(http.Requests.Count, 4, 5); // a question after a minute, then one every ten minutes of the frame clock

        int asked = http.Requests.Count;
        PlayMeasured(s, frameClock, 20 * 60, step: step);
        Assert.Equal(asked, http.Requests.Count); // a flagged player's game stops asking
    }

    [Fact]
    public void Internet_time_that_keeps_pace_or_fails_is_no_speed_hack_and_failures_ask_less_often()
    {
        var s = new ServicesWorld();
        var http = new FakeHttpClient();
        s.World.Engine.Services.Http = http;
        s.LaunchToLevel(1);
        var frameClock = MeasureFrames(s);
        var internet = new DateTime(2026, 12, 1, 11, 0, 0, DateTimeKind.Utc);

        const double step = 0.25;
        for (int frame = 0; frame < 4 * 60 * 30; frame++)
        {
            internet = internet.AddSeconds(step);
            PlayMeasured(s, frameClock, step, step: step);
            if (http.Requests.Count > 0 && !http.Requests[^1].Answer.Task.IsCompleted && frame % 10 == 0)
                http.AnswerLast($"{{\"dateTime\":\"{internet:yyyy-MM-ddTHH:mm:ss}\"}}");
        }
        int honest = http.Requests.Count;
        Assert.Equal(3, honest); // half an hour: after a minute, then every ten minutes
        Assert.False(CheatDetection.IsFlagged(s.World.Engine));

        // Unanswered questions: the wait doubles (20, 40 minutes ...), and nothing is flagged.
        PlayMeasured(s, frameClock, 2 * 3600, step: step);
        Assert.Equal(3, http.Requests.Count - honest);
        Assert.False(CheatDetection.IsFlagged(s.World.Engine));
    }
}
