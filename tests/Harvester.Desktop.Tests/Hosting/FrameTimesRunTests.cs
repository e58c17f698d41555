/*
 * Covers the option that writes each frame's duration to a text file, one number per line. Two
 * tests go through the app's command line, for the normal result and for a path that cannot be
 * created. The third drives FrameTimeRecorder directly, to push far more frames through its ring
 * than it holds at once.
 */
using System.Globalization;
using Harvester.Tests.Diagnostics;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;

namespace Harvester.Desktop.Tests.Hosting;

public class FrameTimesRunTests
{
    [Fact]
    public void A_run_writes_one_duration_in_milliseconds_per_frame()
    {
        using var temp = new TemporaryDirectory();
        string times = temp.File("times.txt");
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = FrameProbe.Boot(_ => { }) };

        int code = app.Run(["--headless", "--data-dir", temp.Path, "--frames", "37", "--frame-times", times], TextWriter.Null, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        string[] lines = File.ReadAllLines(times);
        Assert.Equal(37, lines.Length);
        // Parsing is culture-invariant, so a decimal comma from the machine's locale would fail.
        // The range only rules out negative and absurd values, since real durations vary.
        Assert.All(lines, line => Assert.True(double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) && ms >= 0 && ms < 10_000, line));
        Assert.Contains($"37 frame times written to {times}.", File.ReadAllText(temp.File(LogFile.FileName)));
    }

    [Fact]
    public void A_file_that_cannot_be_made_fails_before_the_game_starts()
    {
        using var temp = new TemporaryDirectory();
        // The parent folder does not exist, so the file cannot be created.
        string times = Path.Combine(temp.File("missing-folder"), "times.txt");
        bool booted = false;
        var error = new StringWriter();
        // Boot only sets the flag; if it is still false afterwards, the path was tried before the
        // boot step.
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = _ => booted = true };

        int code = app.Run(["--headless", "--data-dir", temp.Path, "--frames", "3", "--frame-times", times], TextWriter.Null, error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.False(booted);
        Assert.Contains($"harvester: the frame times cannot be written to {times}", error.ToString());
    }

    [Fact]
    public void Frames_beyond_the_ring_are_written_in_order()
    {
        using var temp = new TemporaryDirectory();
        string times = temp.File("times.txt");
        var log = new Harvester.Platform.Diagnostics.MemoryLog();
        // Three full rings and five more frames make the ring wrap repeatedly and end on a partly
        // filled one.
        int frames = FrameTimeRecorder.RingFrames * 3 + 5;
        using (var recorder = FrameTimeRecorder.Open(times, log, out _)!)
        {
            for (int i = 0; i < frames; i++)
            {
                recorder.Add(i % 1000 * 0.5);
                // Half a ring at a time, then the writer catches up, as it does between real frames.
                if (i % (FrameTimeRecorder.RingFrames / 2) == 0)
                {
                    while (recorder.Waiting > 0) Thread.Sleep(1);
                }
            }
        }

        string[] lines = File.ReadAllLines(times);
        // The file is read after the recorder's using block has ended, so frames still waiting at
        // disposal must be in it too.
        Assert.DoesNotContain(log.Messages, m => m.Contains("lost"));
        Assert.Equal(frames, lines.Length);
        for (int i = 0; i < frames; i += 997) Assert.Equal(i % 1000 * 0.5, double.Parse(lines[i], CultureInfo.InvariantCulture), 3);
    }
}
