/*
 * Runs the app without a window and checks its frame count, exit code, error text and what it
 * leaves in the data directory. Tests of the run loop swap the game for a FrameProbe through Boot,
 * and the probe handed to their callback tells how many frames ran and whether shutdown was
 * called. The others use the real game or stop before it starts. HarvesterApp takes its dumper and
 * environment lookup from outside, which lets one test replace both.
 */
using Harvester.Tests.Diagnostics;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;

namespace Harvester.Desktop.Tests.Hosting;

public class HeadlessRunTests
{
    /// <summary>
    /// A part of a frame counts as a whole one: 0.51 s at 60 frames a second is 30.6, so 31 run.
    /// With two limits the nearer one ends the run: 7 frames, although 100 s would allow 6000.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--max-sim-seconds", "1" }, 60)]
    [InlineData(new[] { "--max-sim-seconds", "0.51" }, 31)]
    [InlineData(new[] { "--frames", "7", "--max-sim-seconds", "100" }, 7)]
    public void Runs_sixtieth_second_frames_up_to_the_limit_and_shuts_down(string[] limits, int expectedFrames)
    {
        using var temp = new TemporaryDirectory();
        // Filled by the callback during boot, so it stays null if the game never booted.
        FrameProbe? probe = null;
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = FrameProbe.Boot(p => probe = p) };

        int code = app.Run(["--headless", "--data-dir", temp.Path, .. limits], TextWriter.Null, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        Assert.NotNull(probe);
        Assert.Equal(expectedFrames, probe.Frames);
        Assert.True(probe.QuittingCalled);
        string log = File.ReadAllText(temp.File(LogFile.FileName));
        Assert.Contains($"after {expectedFrames} frames", log);
    }

    [Fact]
    public void Without_a_limit_runs_until_the_game_quits()
    {
        using var temp = new TemporaryDirectory();
        FrameProbe? probe = null;
        // The probe's own quit at frame 25 is what ends this run, as no limit is passed on the
        // command line.
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = FrameProbe.Boot(p => probe = p, quitAfterFrames: 25) };

        int code = app.Run(["--headless", "--data-dir", temp.Path], TextWriter.Null, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(25, probe!.Frames);
        Assert.True(probe.QuittingCalled);
    }

    [Fact]
    public void An_escaping_exception_is_one_clear_line_and_exit_1_after_the_game_is_shut_down()
    {
        using var temp = new TemporaryDirectory();
        FrameProbe? probe = null;
        var boot = FrameProbe.Boot(p => probe = p);
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                // The probe has to be booted before the throw, otherwise nothing could record that
                // shutdown was still called.
                boot(engine);
                throw new InvalidOperationException("level data missing");
            },
        };
        var error = new StringWriter();

        int code = app.Run(["--headless", "--data-dir", temp.Path], TextWriter.Null, error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("harvester: the game stopped on an error: InvalidOperationException: level data missing", error.ToString());
        Assert.True(probe!.QuittingCalled);
        // The error goes to the log as well as to standard error, so it can be found after the
        // console is gone.
        Assert.Contains("level data missing", File.ReadAllText(temp.File(LogFile.FileName)));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_created_fails_before_anything_runs()
    {
        using var temp = new TemporaryDirectory();
        string blocked = temp.File("occupied");
        // A plain file with the directory's name makes creating the directory fail.
        File.WriteAllText(blocked, "");
        var error = new StringWriter();

        int code = new HarvesterApp(new StoreSaveDumper()).Run(["--headless", "--data-dir", blocked], TextWriter.Null, error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains($"cannot create the data directory {blocked}", error.ToString());
    }

    [Fact]
    public void Save_dump_goes_to_the_dumper_with_the_resolved_directory()
    {
        using var temp = new TemporaryDirectory();
        var dumper = new RecordingDumper();
        // Answers for XDG_DATA_HOME only and gives null for other names, so the real environment
        // of the machine cannot change the resolved directory.
        var env = (string name) => name == "XDG_DATA_HOME" ? temp.Path : null;

        int code = new HarvesterApp(dumper, env).Run(["save", "dump"], TextWriter.Null, TextWriter.Null);

        // The number comes from RecordingDumper.Dump, which shows that the dumper's result is
        // passed on as the exit code.
        Assert.Equal(7, code);
        Assert.Equal(Path.Combine(temp.Path, "harvester"), dumper.Directory);
        Assert.False(Directory.Exists(dumper.Directory), "dumping must not create the data directory");
    }

    [Fact]
    public void Dumping_a_folder_without_saves_is_a_clear_error()
    {
        var error = new StringWriter();

        int code = new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", "/nonexistent"], TextWriter.Null, error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("no saved game", error.ToString());
    }

    [Fact]
    public void Two_headless_runs_count_two_launches_and_keep_the_first_start_date()
    {
        using var dir = new TemporaryDirectory();
        var before = DateTime.Now;
        // Both runs share one directory, so the second finds the stores of the first and has to
        // count on from them.
        for (int run = 0; run < 2; run++)
        {
            int code = new HarvesterApp(new StoreSaveDumper()).Run(["--headless", "--max-sim-seconds", "5", "--seed", "1", "--data-dir", dir.Path], TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Success, code);
        }
        var after = DateTime.Now;

        var output = new StringWriter();
        Assert.Equal(ExitCodes.Success, new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", dir.Path], output, TextWriter.Null));
        using var dump = System.Text.Json.JsonDocument.Parse(output.ToString());
        var plain = dump.RootElement.GetProperty("plain");
        Assert.Equal(2, plain.GetProperty("TimesStarted").GetInt32());
        Assert.True(Harvester.Game.Flow.StartDateText.TryDecode(plain.GetProperty("StartDate").GetString(), out var start));
        // The second of slack at the lower end lets a start date kept in whole seconds pass, as it
        // may read slightly earlier than the clock did.
        Assert.InRange(start, before.AddSeconds(-1), after);
    }

    [NeedsFullDiskFact]
    public void A_full_disk_under_the_log_and_the_events_does_not_end_the_game()
    {
        using var temp = new TemporaryDirectory();
        using var disk = new FullDisk();
        // Only the log and the event file are filled. The stores stay writable, which is why
        // prefs.json is expected at the end.
        disk.Fill(temp.File(LogFile.FileName));
        disk.Fill(temp.File(Harvester.Desktop.Services.Events.EventSink.FileName));
        var error = new StringWriter();

        int code = new HarvesterApp(new StoreSaveDumper()).Run(["--headless", "--autoplay", "--max-sim-seconds", "20", "--seed", "1", "--data-dir", temp.Path], TextWriter.Null, error);

        Assert.Equal(ExitCodes.Success, code);
        string[] lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Each failing file is reported once for the whole run, not once for each line that could
        // not be written.
        Assert.Single(lines, l => l.StartsWith("[error] harvester.log cannot be written ("));
        Assert.Single(lines, l => l.StartsWith("[error] events.jsonl cannot be written ("));
        // 20 simulated seconds at 60 frames each are 1200 frames, so the run reached its limit
        // despite the failed writes.
        Assert.Contains(lines, l => l.Contains("Headless run ended after 1200 frames"));
        Assert.True(File.Exists(temp.File("prefs.json")), "the stores were still saved");
    }

    /// <summary>
    /// Stands in for the real dumper: it keeps the directory it was given and returns a code that
    /// the test can recognise.
    /// </summary>
    private sealed class RecordingDumper : ISaveDumper
    {
        public string? Directory { get; private set; }

        public int Dump(string dataDirectory, TextWriter output, TextWriter error)
        {
            Directory = dataDirectory;
            return 7;
        }
    }
}
