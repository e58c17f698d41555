/*
 * Covers what the window keeps between runs: its placement, stored by WindowMemory in a small JSON
 * file, and the names of saved screenshots. At launch WindowPlacement.ForLaunch merges the
 * remembered placement with the command line. The file tests create a new WindowMemory for each
 * simulated run, so a value can only come back through the disk.
 */
using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Hosting;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Tests.Hosting;

public class WindowMemoryTests
{
    /// <summary>
    /// Sets all five members, so one lost on the way through the file shows up as an inequality.
    /// </summary>
    private static readonly WindowPlacement Remembered = new() { Width = 1600, Height = 900, X = 40, Y = 30, Fullscreen = true };

    /// <summary>
    /// Each row holds the arguments, the remembered window and the result. For example, 800x600
    /// asked over a remembered fullscreen 1600x900 at (40, 30) gives an 800x600 window at (40, 30),
    /// no longer fullscreen.
    /// </summary>
    public static TheoryData<string[], WindowPlacement?, WindowPlacement> Launches => new()
    {
        // Nothing remembered: the defaults, placed by the system.
        { [], null, new WindowPlacement() },
        { [], Remembered, Remembered },
        // The command line wins; a size alone asks for a window, and the position is kept.
        { ["--width", "800", "--height", "600"], Remembered, Remembered with { Width = 800, Height = 600, Fullscreen = false } },
        { ["--fullscreen"], Remembered with { Fullscreen = false }, Remembered },
        { ["--fullscreen", "--width", "800", "--height", "600"], null, new WindowPlacement { Width = 800, Height = 600, Fullscreen = true } },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_command_line_wins_over_the_remembered_window(string[] args, WindowPlacement? remembered, WindowPlacement expected)
    {
        // Also asserts that the arguments parse as a game run and not as some other command.
        var options = Assert.IsType<RunGame>(LaunchCommandLine.Parse(args)).Options;

        Assert.Equal(expected, WindowPlacement.ForLaunch(options, remembered));
    }

    [Fact]
    public void A_placement_comes_back_at_the_next_run_and_an_unchanged_one_is_not_rewritten()
    {
        using var folder = new TemporaryDirectory();
        var log = new MemoryLog();

        // A missing file is the normal first run: it gives null.
        Assert.Null(new WindowMemory(folder.Path, log).Load());
        Assert.True(new WindowMemory(folder.Path, log).Save(Remembered));

        var next = new WindowMemory(folder.Path, log);
        Assert.Equal(Remembered, next.Load());
        var written = File.GetLastWriteTimeUtc(next.Path);
        // Moves the file's time back an hour, so a rewrite would show even where file times are
        // coarse.
        File.SetLastWriteTimeUtc(next.Path, written.AddHours(-1));
        Assert.True(next.Save(Remembered));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(next.Path));
        // Not a progress store: the placement is a plain file of its own.
        Assert.Contains("\"fullscreen\":true", File.ReadAllText(next.Path));
    }

    [Fact]
    public void The_file_holds_only_the_placement_and_a_file_with_an_older_extra_member_still_reads()
    {
        using var folder = new TemporaryDirectory();
        var log = new MemoryLog();
        Assert.True(new WindowMemory(folder.Path, log).Save(Remembered));

        using (var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(folder.File(WindowMemory.FileName))))
        {
            // Sorted, so the order of members in the file does not matter; an additional member
            // would fail the comparison.
            var members = written.RootElement.EnumerateObject().Select(m => m.Name).Order().ToArray();
            Assert.Equal(["fullscreen", "height", "width", "x", "y"], members);
        }

        // IsValid is not among the members written above, so reading has to ignore it instead of
        // rejecting the file.
        File.WriteAllText(folder.File(WindowMemory.FileName), "{\"width\":1600,\"height\":900,\"x\":40,\"y\":30,\"fullscreen\":true,\"IsValid\":true}");
        Assert.Equal(Remembered, new WindowMemory(folder.Path, log).Load());
        Assert.DoesNotContain(log.Messages, m => m.Contains("set aside"));
    }

    /// <summary>
    /// The rows cover text that is not JSON, a size of zero or far too large, x without y, a
    /// position far out of range, a number given as a string, and valid JSON that is an array or
    /// null.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"width\":0,\"height\":720}")]
    [InlineData("{\"width\":1280,\"height\":99999}")]
    [InlineData("{\"width\":1280,\"height\":720,\"x\":10}")]
    [InlineData("{\"width\":1280,\"height\":720,\"x\":10,\"y\":900000}")]
    [InlineData("{\"width\":\"1280\",\"height\":720}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void A_file_that_holds_no_placement_is_set_aside_and_the_window_opens_as_new(string content)
    {
        using var folder = new TemporaryDirectory();
        var log = new MemoryLog();
        File.WriteAllText(folder.File(WindowMemory.FileName), content);

        Assert.Null(new WindowMemory(folder.Path, log).Load());
        // The bad file is kept under a new name, so its content can still be looked at.
        Assert.True(File.Exists(folder.File(WindowMemory.FileName + ".bad")));
        Assert.Contains(log.Messages, m => m.Contains(WindowMemory.FileName) && m.Contains("set aside"));
    }

    [Fact]
    public void A_screenshot_never_takes_the_name_of_one_already_saved()
    {
        using var folder = new TemporaryDirectory();
        // One fixed time for both calls forces the names to collide. The milliseconds are padded
        // to three digits, so 42 becomes 042.
        var at = new DateTime(2026, 12, 24, 1, 15, 30, 42);

        string first = ScreenshotFolder.NextPath(folder.Path, at);
        Assert.Equal(Path.Combine(folder.Path, "screenshots", "harvester-20261224-011530-042.png"), first);
        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        // An existing file is what makes the name taken, so the next call for the same moment adds
        // -2.
        File.WriteAllText(first, "");
        Assert.Equal(Path.Combine(folder.Path, "screenshots", "harvester-20261224-011530-042-2.png"), ScreenshotFolder.NextPath(folder.Path, at));
    }
}
