/*
 * Turns the argument list into one CommandLineOutcome for the caller to act on. Parse builds a
 * Symbols tree, lets System.CommandLine match the arguments against it, then picks the outcome in
 * a fixed order: usage error, help or version text, save dump, bare save, game run. Custom parsers
 * check single values and CheckCombinations checks rules between options; both report into the
 * error list that Parse reads first. Values are read back through the same Symbols instance that
 * did the parsing, because options and commands are looked up by object. The commands' own actions
 * are empty and are not invoked here.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Harvester.Game;
using Harvester.Game.Settings;
using Harvester.Desktop.Rendering.Output;

namespace Harvester.Desktop.CommandLine;

/// <summary>
/// The executable's command line: <c>harvester [options]</c> runs the game, <c>harvester save dump</c> prints
/// the saved stores. <see cref="Parse"/> only reads the arguments; nothing runs, so it can be tested alone.
/// </summary>
public static class LaunchCommandLine
{
    /// <summary>
    /// Inclusive upper limit for --width and --height alike; the two options also print it in their
    /// "from 1 to" wording, so a change here moves the check and the text together.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Reads the arguments into what the user asked for, or the first thing wrong with them.</summary>
    public static CommandLineOutcome Parse(IReadOnlyList<string> args)
    {
        // One instance serves the whole method: the command comparisons and GetValue calls below
        // match by reference, so a second tree would find nothing that was parsed.
        var symbols = new Symbols();
        // No response files: "@name" is a plain value here (a screenshot file may start with @).
        var result = symbols.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // This must come before any value is read, since GetValue throws for an option whose
        // parser reported an error. One message is passed on even if several were recorded, so a
        // command line with two mistakes is mended one at a time.
        if (result.Errors.Count > 0) return new UsageError(result.Errors[0].Message);

        // An option with its own action (--help, --version) replaces the command's.
        if (result.Action is not null && result.Action != result.CommandResult.Command.Action)
        {
            // The library's help and version actions write to the configured output. Catching that
            // in a string keeps Parse free of console output and lets the caller print it.
            var output = new StringWriter();
            // The action run here belongs to the option, because the condition above ruled out the
            // command's own. Its return value is dropped, as ShowText already stands for success.
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new ShowText(output.ToString());
        }

        // Read ahead of the command checks because both the dump and the game run use it. Null
        // means the option was not given, and the choice of a default folder is left to the
        // receiver.
        string? dataDirectory = result.GetValue(symbols.DataDirectory);
        if (result.CommandResult.Command == symbols.Dump) return new DumpSaves(dataDirectory);
        // Reached for a bare "harvester save". The parse itself succeeds there because Save has an
        // action, which leaves room for this more helpful message.
        if (result.CommandResult.Command == symbols.Save) return new UsageError("save needs a subcommand: 'harvester save dump'.");

        // Nullable options give null when absent, so ?? fills in a default here, while Levels,
        // Seed or Frames pass the null on as "not given". The Given flags record presence apart
        // from the value: typing the default width still sets SizeGiven, although Width comes out
        // the same as without it. SizeGiven can look at Width alone because a width without a
        // height, or the reverse, has already ended as a usage error. Level of detail is on unless
        // its text is exactly "off", so an absent option also means on.
        return new RunGame(new LaunchOptions
        {
            DataDirectory = dataDirectory,
            Headless = result.GetValue(symbols.Headless),
            Autoplay = result.GetValue(symbols.Autoplay),
            AutoplayVideos = result.GetValue(symbols.AutoplayVideos),
            Levels = result.GetValue(symbols.Levels),
            MaxSimSeconds = result.GetValue(symbols.MaxSimSeconds),
            Ads = result.GetValue(symbols.Ads) ?? AdAvailability.Available,
            Network = result.GetValue(symbols.Network) ?? NetworkMode.Auto,
            Campaign = result.GetValue(symbols.Campaign),
            Seed = result.GetValue(symbols.Seed),
            Width = result.GetValue(symbols.Width) ?? LaunchOptions.DefaultWidth,
            Height = result.GetValue(symbols.Height) ?? LaunchOptions.DefaultHeight,
            SizeGiven = result.GetResult(symbols.Width) is not null,
            Fullscreen = result.GetValue(symbols.Fullscreen),
            ScreenshotPath = result.GetValue(symbols.Screenshot),
            Frames = result.GetValue(symbols.Frames),
            DeveloperMode = result.GetValue(symbols.Dev),
            ScreenState = result.GetValue(symbols.ScreenState),
            SaveTracePath = result.GetValue(symbols.TraceSaves),
            FrameTimesPath = result.GetValue(symbols.FrameTimes),
            FailAfterFrames = result.GetValue(symbols.FailAfterFrames),
            Render = new RenderOptions
            {
                AntiAliasing = result.GetValue(symbols.AntiAliasing) ?? AntiAliasing.Auto,
                LevelOfDetail = result.GetValue(symbols.LevelOfDetail) != "off",
                Shadows = result.GetValue(symbols.Shadows) ?? ShadowQuality.Auto,
            },
            AntiAliasingGiven = result.GetResult(symbols.AntiAliasing) is not null,
            LevelOfDetailGiven = result.GetResult(symbols.LevelOfDetail) is not null,
            ShadowsGiven = result.GetResult(symbols.Shadows) is not null,
        });
    }

    /// <summary>
    /// Replaces the action of the library's own version option, so --version prints the game's
    /// short build text.
    /// </summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the invocation's output rather than the console: Parse supplies a
            // StringWriter there, and text sent elsewhere would leave its ShowText empty.
            parseResult.InvocationConfiguration.Output.WriteLine($"harvester {BuildVersion.Current.Text}");
            return 0;
        }
    }

    // The tree is rebuilt per parse: the library's symbols are mutable and cheap to make.
    private sealed class Symbols
    {
        /// <summary>
        /// Recursive makes the option valid after subcommands too, so "harvester save dump
        /// --data-dir DIR" works as well as a game run with it.
        /// </summary>
        public readonly Option<string?> DataDirectory = new("--data-dir")
        {
            HelpName = "DIR",
            Description = "Folder for saved progress, the event log and harvester.log " +
                          "(default: $XDG_DATA_HOME/harvester, else ~/.local/share/harvester).",
            Recursive = true,
            CustomParser = r => OptionValueParsers.NonEmptyPath(r, "--data-dir"),
        };

        public readonly Option<bool> Headless = new("--headless")
        {
            Description = "Run without a window, sound or input, in 1/60 s frames as fast as the CPU allows.",
        };

        public readonly Option<bool> Autoplay = new("--autoplay")
        {
            Description = "Let the bot play the game.",
        };

        public readonly Option<bool> AutoplayVideos = new("--autoplay-videos")
        {
            Description = "With --autoplay: the bot also watches rewarded videos (an on-screen power-up, the sell-more offer, " +
                          "a pickup's video, a FREE upgrade) every 15 to 45 s of play, at moments drawn from --seed; with --ads " +
                          "unavailable or fail the requests fail. Without it the bot never asks for a video.",
        };

        /// <summary>
        /// Nullable so that no limit (null) differs from a number; the lower bound of 1 refuses 0
        /// instead of letting it pass for "no limit".
        /// </summary>
        public readonly Option<int?> Levels = new("--levels")
        {
            HelpName = "N",
            Description = "With --autoplay: stop after N levels.",
            CustomParser = r => OptionValueParsers.WholeNumber(r, "--levels", 1, int.MaxValue, "a whole number of 1 or more"),
        };

        public readonly Option<double?> MaxSimSeconds = new("--max-sim-seconds")
        {
            HelpName = "S",
            Description = "Stop after S seconds of simulated game time (default: run until the game quits).",
            CustomParser = r => OptionValueParsers.Seconds(r, "--max-sim-seconds"),
        };

        /// <summary>
        /// The value name in the help is built from the enum's choice list, with "a, b" turned into
        /// "a|b", so a new enum member shows up there by itself. The description is plain text and
        /// has to be edited by hand.
        /// </summary>
        public readonly Option<AdAvailability?> Ads = new("--ads")
        {
            HelpName = OptionValueParsers.ChoiceList<AdAvailability>().Replace(", ", "|"),
            Description = "Rewarded videos: available (a 5 s clip with a close button; watched to the end it rewards), " +
                          "unavailable (none is ever loaded), or fail (offered, but every show fails) (default: available).",
            CustomParser = r => OptionValueParsers.Choice<AdAvailability>(r, "--ads"),
        };

        public readonly Option<NetworkMode?> Network = new("--network")
        {
            HelpName = OptionValueParsers.ChoiceList<NetworkMode>().Replace(", ", "|"),
            Description = "Network reachability the game sees: auto (online while any network interface other than loopback is up), " +
                          "online, or offline (the game then waits behind its no-connection screen and sends nothing over the network) (default: auto).",
            CustomParser = r => OptionValueParsers.Choice<NetworkMode>(r, "--network"),
        };

        public readonly Option<string?> Campaign = new("--campaign")
        {
            HelpName = "TEXT",
            Description = "Install campaign the attribution stand-in reports, e.g. reward_level10_x: parts split at \"_\", " +
                          "the first the user type (default: none, an organic install).",
            CustomParser = r => OptionValueParsers.Text(r, "--campaign"),
        };

        /// <summary>
        /// The bounds span the full int range, so negative seeds and 0 are accepted. Being nullable
        /// keeps --seed 0 distinct from no seed.
        /// </summary>
        public readonly Option<int?> Seed = new("--seed")
        {
            HelpName = "N",
            Description = "Seed for the game's random numbers, for a repeatable run (default: from the clock).",
            CustomParser = r => OptionValueParsers.WholeNumber(r, "--seed", int.MinValue, int.MaxValue, "a whole number"),
        };

        public readonly Option<int?> Width = new("--width")
        {
            HelpName = "W",
            Description = $"Window width in pixels, given with --height (default: the size the window had when the game last closed, else {LaunchOptions.DefaultWidth}).",
            CustomParser = r => OptionValueParsers.WholeNumber(r, "--width", 1, MaxWindowSide, $"a whole number of pixels from 1 to {MaxWindowSide}"),
        };

        public readonly Option<int?> Height = new("--height")
        {
            HelpName = "H",
            Description = $"Window height in pixels, given with --width (default: the size the window had when the game last closed, else {LaunchOptions.DefaultHeight}).",
            CustomParser = r => OptionValueParsers.WholeNumber(r, "--height", 1, MaxWindowSide, $"a whole number of pixels from 1 to {MaxWindowSide}"),
        };

        public readonly Option<bool> Fullscreen = new("--fullscreen")
        {
            Description = "Fill the whole screen with a borderless window (default: as the window was when the game last closed; " +
                          "F11 or Alt+Enter switches at any time).",
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            HelpName = "FILE",
            Description = "Save the last frame as a PNG file and quit; needs --frames. Frames then last a fixed 1/60 s, " +
                          "so the same run gives the same picture.",
            CustomParser = r => OptionValueParsers.NonEmptyPath(r, "--screenshot"),
        };

        /// <summary>
        /// Usable without --screenshot as a plain frame limit; the dependency runs one way, and
        /// CheckCombinations enforces it from the screenshot's side.
        /// </summary>
        public readonly Option<int?> Frames = new("--frames")
        {
            HelpName = "N",
            Description = "Run N frames, then quit (with --screenshot: the frame that is saved).",
            CustomParser = r => OptionValueParsers.WholeNumber(r, "--frames", 1, int.MaxValue, "a whole number of 1 or more"),
        };

        public readonly Option<bool> Dev = new("--dev")
        {
            Description = "Developer mode: the debug keys act and a frame-rate readout is shown.",
        };

        // Hidden: a developer's way to one screen for tools/screenshots.sh, not a player's option.
        public readonly Option<string?> ScreenState = new("--screen-state")
        {
            HelpName = "NAME",
            Description = "Go straight to a named moment of play (a screen, a level) once the game has started.",
            Hidden = true,
            CustomParser = OptionValueParsers.ScreenState,
        };

        // Hidden: makes an error escape the frame loop, to see what a crash leaves behind.
        public readonly Option<int?> FailAfterFrames = new("--fail-after-frames")
        {
            HelpName = "N",
            Description = "Throw an error from the host's frame loop, outside the game's own guard, after N frames.",
            Hidden = true,
            CustomParser = r => OptionValueParsers.WholeNumber(r, "--fail-after-frames", 1, int.MaxValue, "a whole number of 1 or more"),
        };

        public readonly Option<string?> TraceSaves = new("--trace-saves")
        {
            HelpName = "FILE",
            Description = "Append every save moment to FILE, one JSON line as 'save dump' prints it, just before it is written " +
                          "(for crash tests: after a kill the saved stores equal one of the last two lines).",
            CustomParser = r => OptionValueParsers.NonEmptyPath(r, "--trace-saves"),
        };

        public readonly Option<string?> FrameTimes = new("--frame-times")
        {
            HelpName = "FILE",
            Description = "Write each frame's time in milliseconds to FILE, one a line (written beside the game, not in its frames).",
            CustomParser = r => OptionValueParsers.NonEmptyPath(r, "--frame-times"),
        };

        public readonly Option<AntiAliasing?> AntiAliasing = new("--anti-aliasing")
        {
            HelpName = string.Join('|', AntiAliasingChoice.Names),
            Description = "Smoothing of the scene's edges: auto (off on a software renderer, 4x on a graphics card), " +
                          "off, 2x or 4x samples per pixel (default: as the settings' graphics page says, else auto); wins over the page for this run. " +
                          "The log says what was chosen.",
            CustomParser = OptionValueParsers.AntiAliasing,
        };

        // Text, not a flag: the library would not take "on" or "off" as a flag's value.
        public readonly Option<string?> LevelOfDetail = new("--lod")
        {
            HelpName = "on|off",
            Description = "Far crops drawn as simpler shapes (default: as the settings' graphics page says, else on); off draws every crop " +
                          "in full. Wins over the page for this run.",
            CustomParser = r => OptionValueParsers.OnOff(r, "--lod"),
        };

        public readonly Option<ShadowQuality?> Shadows = new("--shadows")
        {
            HelpName = string.Join('|', ShadowChoice.Names),
            Description = "Shadows: auto (blobs on a software renderer, high on a graphics card), blobs (a soft patch under each " +
                          "object), low or high (shadows cast from the sun by the harvester, buildings and trees; crops keep their blobs) " +
                          "(default: as the settings' graphics page says, else auto); wins over the page for this run. The log says what was chosen.",
            CustomParser = OptionValueParsers.Shadows,
        };

        public readonly Command Save = new("save", "Inspect the saved data.");

        /// <summary>
        /// Parse recognises this command by reference and turns it into DumpSaves; the printing
        /// happens where that outcome is handled.
        /// </summary>
        public readonly Command Dump = new("dump", "Print both saved stores as JSON, protected values decoded.");

        /// <summary>
        /// The exit codes in this help text are a promise to scripts. They are returned elsewhere,
        /// so a change there needs the same change here.
        /// </summary>
        public readonly RootCommand Root = new(
            "Harvester: drive a combine harvester over a field, cut the crops, sell them for coins, buy upgrades " +
            "and finish 40 levels.\nExit codes: 0 done, 1 the run failed, 2 the command line is wrong, " +
            "3 another game is running with the same data directory.");

        /// <summary>
        /// The field initialisers have already run, so this only wires the objects together.
        /// Declaring an option is not enough: without an Add here its name is unknown to the
        /// parser, and without a read in Parse its value goes nowhere.
        /// </summary>
        public Symbols()
        {
            Root.Add(DataDirectory);
            Root.Add(Headless);
            Root.Add(Autoplay);
            Root.Add(AutoplayVideos);
            Root.Add(Levels);
            Root.Add(MaxSimSeconds);
            Root.Add(Ads);
            Root.Add(Network);
            Root.Add(Campaign);
            Root.Add(Seed);
            Root.Add(Width);
            Root.Add(Height);
            Root.Add(Fullscreen);
            Root.Add(Screenshot);
            Root.Add(Frames);
            Root.Add(Dev);
            Root.Add(ScreenState);
            Root.Add(TraceSaves);
            Root.Add(FrameTimes);
            Root.Add(FailAfterFrames);
            Root.Add(AntiAliasing);
            Root.Add(LevelOfDetail);
            Root.Add(Shadows);
            // Hooks the cross-option rules into the parse itself, so their messages land in the
            // same error list as the parsers' messages and need no separate check in Parse.
            Root.Validators.Add(CheckCombinations);
            // "harvester 1.2.0 (commit 4c78c9c)" rather than the raw informational version with the full commit id.
            foreach (var version in Root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();
            // The root runs the game: a command with subcommands and no action would demand a subcommand.
            Root.SetAction(_ => { });

            Save.Add(Dump);
            // Without an action the library would reject a bare "save" with its own
            // missing-command error, and the hint in Parse would not be reached.
            Save.SetAction(_ => { });
            Dump.SetAction(_ => { });
            Root.Add(Save);
        }

        /// <summary>A bad value is told by its own parser, and first: it is the one to mend before a missing companion.</summary>
        private static bool HasGoodValue(CommandResult root, Option<int?> option)
        {
            // Asking for the value runs the option's custom parser if it has not run yet, and a
            // value it refused surfaces as InvalidOperationException.
            try
            {
                return root.GetValue(option) is not null;
            }
            catch (InvalidOperationException)
            {
                // Swallowing the exception loses nothing, because the parser has already recorded
                // its own message. With "--width abc" alone the user therefore hears about "abc"
                // and not about the missing --height.
                return false;
            }
        }

        /// <summary>
        /// Runs as a validator during the parse, while results are still being collected. Presence
        /// is tested with GetResult, which is null for an untyped option as none of those tested
        /// has a default; flags are tested by value, so "--autoplay false" counts as no autoplay.
        /// Parse shows a single error, so the order of the checks sets which one is seen: "--width
        /// 800 --levels 3" reports the missing height before the missing --autoplay.
        /// </summary>
        private void CheckCombinations(CommandResult root)
        {
            // Half a size would take the other half from a default the player never sees: ask for both.
            bool width = root.GetResult(Width) is not null, height = root.GetResult(Height) is not null;
            if (width && !height && HasGoodValue(root, Width)) root.AddError("--width needs --height: give the window size as --width W --height H.");
            if (height && !width && HasGoodValue(root, Height)) root.AddError("--height needs --width: give the window size as --width W --height H.");
            if (root.GetResult(Levels) is not null && !root.GetValue(Autoplay))
            {
                root.AddError("--levels counts the autoplay bot's level advances; it needs --autoplay.");
            }
            if (root.GetValue(AutoplayVideos) && !root.GetValue(Autoplay))
            {
                root.AddError("--autoplay-videos tells the autoplay bot to watch videos; it needs --autoplay.");
            }
            // The two checks inside are independent. With --headless and no --frames both are
            // recorded, and the one about --frames comes first.
            if (root.GetResult(Screenshot) is not null)
            {
                if (root.GetResult(Frames) is null)
                {
                    root.AddError("--screenshot needs --frames N: the number of frames to run before the picture is taken.");
                }
                if (root.GetValue(Headless))
                {
                    root.AddError("--screenshot needs a window; it cannot be combined with --headless.");
                }
            }
        }
    }
}
