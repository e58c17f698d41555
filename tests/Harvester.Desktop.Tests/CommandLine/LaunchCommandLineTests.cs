/*
 * Pins down how command line arguments become one of four outcomes: a game run with its options, a
 * save dump, a text to show, or a usage error. Most tests call the parser directly and check the
 * exact outcome type before looking at its contents. One test goes through the whole app with
 * string writers in place of the console, to check the exit code and what reaches each stream.
 */
using Harvester.Desktop.CommandLine;

namespace Harvester.Desktop.Tests.CommandLine;

public class LaunchCommandLineTests
{
    /// <summary>
    /// Each row gives the arguments and the complete options they must produce, so an option that
    /// also changes an unrelated property fails. Some rows hold less obvious rules: names such as
    /// OFFLINE match in any case, a leading @ is an ordinary part of a path, 1e3 reads as 1000, an
    /// empty campaign is accepted, and the word after --campaign is its value even when it looks
    /// like an option.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodRuns => new()
    {
        { [], new LaunchOptions() },
        { ["--headless", "--max-sim-seconds", "12.5", "--seed", "-42", "--data-dir", "/tmp/h"],
            new LaunchOptions { Headless = true, MaxSimSeconds = 12.5, Seed = -42, DataDirectory = "/tmp/h" } },
        { ["--width", "1920", "--height", "1080", "--fullscreen", "--dev"],
            new LaunchOptions { Width = 1920, Height = 1080, SizeGiven = true, Fullscreen = true, DeveloperMode = true } },
        { ["--screenshot", "shots/frame.png", "--frames", "3"], new LaunchOptions { ScreenshotPath = "shots/frame.png", Frames = 3 } },
        { ["--screenshot", "@at.png", "--frames", "1"], new LaunchOptions { ScreenshotPath = "@at.png", Frames = 1 } },
        { ["--frames", "10"], new LaunchOptions { Frames = 10 } },
        { ["--autoplay", "--levels", "40", "--ads", "fail", "--network", "OFFLINE"],
            new LaunchOptions { Autoplay = true, Levels = 40, Ads = AdAvailability.Fail, Network = NetworkMode.Offline } },
        { ["--ads", "unavailable", "--network", "online"], new LaunchOptions { Ads = AdAvailability.Unavailable, Network = NetworkMode.Online } },
        { ["--max-sim-seconds", "1e3"], new LaunchOptions { MaxSimSeconds = 1000 } },
        { ["--campaign", "reward_level10_x"], new LaunchOptions { Campaign = "reward_level10_x" } },
        { ["--campaign", ""], new LaunchOptions { Campaign = "" } },
        { ["--campaign", "--not-an-option"], new LaunchOptions { Campaign = "--not-an-option" } },
        { ["--headless", "--trace-saves", "trace.jsonl"], new LaunchOptions { Headless = true, SaveTracePath = "trace.jsonl" } },
        { ["--screen-state", "shop"], new LaunchOptions { ScreenState = "shop" } },
        { ["--frame-times", "times.txt"], new LaunchOptions { FrameTimesPath = "times.txt" } },
    };

    [Theory]
    [MemberData(nameof(GoodRuns))]
    public void Reads_a_good_command_line_into_options(string[] args, LaunchOptions expected)
    {
        var outcome = LaunchCommandLine.Parse(args);

        var run = Assert.IsType<RunGame>(outcome);
        // Compares by value over all options at once; a new option needs to take part in that
        // equality to be covered here.
        Assert.Equal(expected, run.Options);
    }

    /// <summary>
    /// The rows cover unknown words, missing, repeated and malformed values, and options that need
    /// or exclude one another. Limits are tested from outside: 0 and 20000 for a size allowed from
    /// 1 to 16384, and 99999999999 for a seed, which exceeds the 32-bit maximum of 2147483647. A
    /// decimal comma is refused, and so is a number in place of a name, as in --ads 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "'--bogus'")]
    [InlineData(new[] { "stray" }, "'stray'")]
    [InlineData(new[] { "--seed", "abc" }, "--seed must be a whole number, not 'abc'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed")]
    [InlineData(new[] { "--width", "-5" }, "--width must be a whole number of pixels from 1 to 16384, not '-5'")]
    [InlineData(new[] { "--height", "0" }, "--height")]
    [InlineData(new[] { "--height", "720.5" }, "--height")]
    [InlineData(new[] { "--width", "20000" }, "--width")]
    [InlineData(new[] { "--width", "100" }, "--width needs --height")]
    [InlineData(new[] { "--height", "100", "--fullscreen" }, "--height needs --width")]
    [InlineData(new[] { "--max-sim-seconds", "0" }, "--max-sim-seconds must be a number of seconds above 0, not '0'")]
    [InlineData(new[] { "--max-sim-seconds", "-3" }, "--max-sim-seconds")]
    [InlineData(new[] { "--max-sim-seconds", "Infinity" }, "--max-sim-seconds")]
    [InlineData(new[] { "--max-sim-seconds", "1,5" }, "--max-sim-seconds")]
    [InlineData(new[] { "--autoplay", "--levels", "0" }, "--levels")]
    [InlineData(new[] { "--levels", "3" }, "--levels counts the autoplay bot's level advances; it needs --autoplay")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be a whole number of 1 or more, not '0'")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "-1" }, "--frames")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "2", "--headless" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--screenshot", " ", "--frames", "2" }, "--screenshot needs a path")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a path")]
    [InlineData(new[] { "--trace-saves", "" }, "--trace-saves needs a path")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads must be one of available, unavailable, fail; not 'maybe'")]
    [InlineData(new[] { "--ads", "1" }, "--ads")]
    [InlineData(new[] { "--network", "wifi" }, "--network must be one of auto, online, offline")]
    [InlineData(new[] { "--campaign" }, "--campaign")]
    [InlineData(new[] { "--campaign", "a\0b" }, "--campaign contains a NUL character")]
    [InlineData(new[] { "--screen-state", "bazaar" }, "--screen-state must be one of play, ")]
    [InlineData(new[] { "save" }, "save needs a subcommand")]
    [InlineData(new[] { "save", "dump", "--headless" }, "'--headless'")]
    public void Rejects_a_bad_command_line_with_a_message_naming_the_problem(string[] args, string expected)
    {
        var outcome = LaunchCommandLine.Parse(args);

        var error = Assert.IsType<UsageError>(outcome);
        // The expected text is only a fragment, so rows that give just the option's name leave the
        // wording free but still require the message to name it.
        Assert.Contains(expected, error.Message);
        // The app prints the message as a single line, so it must not contain a line break itself.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// A null directory means the option was not given, which the parser passes on instead of
    /// filling in a default.
    /// </summary>
    [Theory]
    [InlineData(new[] { "save", "dump" }, null)]
    [InlineData(new[] { "save", "dump", "--data-dir", "/tmp/d" }, "/tmp/d")]
    [InlineData(new[] { "--data-dir", "/tmp/d", "save", "dump" }, "/tmp/d")]
    public void Save_dump_takes_the_data_directory_before_or_after_it(string[] args, string? expected)
    {
        var dump = Assert.IsType<DumpSaves>(LaunchCommandLine.Parse(args));
        Assert.Equal(expected, dump.DataDirectory);
    }

    [Fact]
    public void Version_prints_the_game_and_its_version_on_one_line()
    {
        var version = Assert.IsType<ShowText>(LaunchCommandLine.Parse(["--version"]));

        Assert.Equal($"harvester {Harvester.Game.BuildVersion.Current.Text}", version.Text.TrimEnd());
        // Accepts three numbers with an optional suffix and an optional short commit of at most
        // seven lowercase hex digits, such as "harvester 1.2.3 (commit 0a1b2c3)".
        Assert.Matches(@"^harvester \d+\.\d+\.\d+\S*( \(commit [0-9a-f]{1,7}\))?$", version.Text.TrimEnd());
    }

    [Fact]
    public void Help_explains_every_option()
    {
        var help = Assert.IsType<ShowText>(LaunchCommandLine.Parse(["--help"]));

        // This list is kept by hand, so a new option is checked against the help only once it is
        // added here.
        string[] options =
        [
            "--data-dir", "--headless", "--autoplay", "--levels", "--max-sim-seconds", "--ads", "--network", "--campaign", "--seed",
            "--width", "--height", "--fullscreen", "--screenshot", "--frames", "--dev", "save",
        ];
        foreach (var option in options) Assert.Contains(option, help.Text);
        Assert.Contains("available|unavailable|fail", help.Text);
        Assert.DoesNotContain("--screen-state", help.Text); // a developer's option, kept out of the player's help
    }

    [Theory]
    [InlineData(new[] { "--width", "wide", "--height", "720" }, "--width must be a whole number of pixels from 1 to 16384, not 'wide'.")]
    [InlineData(new[] { "--width", "100" }, "--width needs --height: give the window size as --width W --height H.")]
    public void App_prints_one_line_to_standard_error_and_exits_with_2_on_a_bad_command_line(string[] args, string message)
    {
        // Separate writers show which stream was used: a usage error must leave standard output
        // empty, so that a script reading it gets no stray text.
        var output = new StringWriter();
        var error = new StringWriter();

        int code = new HarvesterApp(new Saves.StoreSaveDumper()).Run(args, output, error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal("", output.ToString());
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Splitting on the line feed and trimming the carriage return makes the check hold for
        // either platform's line ending. Single also fails if a second line was printed.
        Assert.Equal($"harvester: {message} See 'harvester --help'.", Assert.Single(lines).TrimEnd('\r'));
    }

    [Fact]
    public void A_campaign_with_a_lone_surrogate_is_refused()
    {
        // Made at run time: a lone surrogate in test data would be mended on its way to the test.
        string campaign = "reward_" + (char)0xD800;

        var error = Assert.IsType<UsageError>(LaunchCommandLine.Parse(["--campaign", campaign]));

        Assert.Contains("--campaign is not valid Unicode text", error.Message);
    }
}
