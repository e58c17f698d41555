/*
 * Checks how the graphics page's choices come from window.json and the command line, and how they
 * go back to the file. WindowGraphics is built from both sources: Choices is what the page shows,
 * Render is what this run draws with, and Saved is what gets written down. A command-line option
 * wins for its own run only, while a choice made meanwhile is still saved. The last test covers
 * the resolution list that MonitorModes offers.
 */
using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Hosting;
using Harvester.Game.Settings;

namespace Harvester.Desktop.Tests.Hosting;

public class SavedGraphicsTests
{
    /// <summary>
    /// Each row pairs a file's text with the choices expected from it; members not named in the
    /// expected value stand at their defaults. The outer fullscreen flag says whether full screen
    /// is on, and fullscreenMode says which kind.
    /// </summary>
    public static TheoryData<string, GraphicsChoices> Files => new()
    {
        // A file from before the graphics page: the defaults, with the placement's size and full screen (borderless, as F11 gave).
        { """{"width":1600,"height":900,"fullscreen":true}""", new GraphicsChoices { Mode = DisplayMode.Borderless, Resolution = new(1600, 900) } },
        { """{"width":1600,"height":900,"fullscreen":true,"graphics":{"fullscreenMode":"exclusive","vsync":true,"frameCap":0,"antiAliasing":"4x","lod":false,"shadows":"low"}}""",
            new GraphicsChoices { Mode = DisplayMode.Fullscreen, Resolution = new(1600, 900), VSync = true, FrameCap = 0, AntiAliasing = EdgeSmoothing.FourX, LevelOfDetail = false, Shadows = ShadowQuality.Low } },
        // Values the page does not offer (an edited file) read as their defaults; the rest of the file stands.
        { """{"width":1280,"height":720,"fullscreen":false,"graphics":{"fullscreenMode":"sideways","frameCap":45,"antiAliasing":"16x","shadows":"ultra"}}""",
            new GraphicsChoices { Resolution = new(1280, 720) } },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_page_starts_from_what_window_json_holds(string file, GraphicsChoices expected)
    {
        var placement = WindowPlacement.FromJson(file);
        Assert.NotNull(placement);

        // The launch options are empty, so nothing but the file and the defaults can shape the
        // result.
        Assert.Equal(expected, new WindowGraphics(new LaunchOptions(), placement).Choices);
    }

    [Fact]
    public void A_choice_written_down_reads_back_the_same()
    {
        var graphics = new WindowGraphics(new LaunchOptions(), new WindowPlacement());
        var chosen = graphics.Choices with { Mode = DisplayMode.Fullscreen, Resolution = new(1920, 1080), VSync = true, FrameCap = 120, AntiAliasing = EdgeSmoothing.TwoX, Shadows = ShadowQuality.High };
        // Choose is given one setting but the whole set of choices. The others changed here, such
        // as the frame cap and the shadows, must be kept too.
        graphics.Choose(GraphicsSetting.Mode, chosen);

        // The size and the full screen flag belong to the placement and not to the saved graphics,
        // so they have to be set here to match the choices.
        var placement = new WindowPlacement { Width = 1920, Height = 1080, Fullscreen = true, Graphics = graphics.Saved };
        var read = WindowPlacement.FromJson(placement.ToJson())!;

        Assert.Equal(chosen, new WindowGraphics(new LaunchOptions(), read).Choices);

        // F11 back to the window: the page is told, and the next F11 goes to the full screen chosen.
        var told = 0;
        graphics.ChoicesChanged += () => told++;
        // Only the first call changes anything. The second repeats the same state and must raise
        // no event, which is why the count below is 1.
        graphics.Follow(placement with { Fullscreen = false });
        graphics.Follow(placement with { Fullscreen = false });
        Assert.Equal((DisplayMode.Windowed, 1), (graphics.Choices.Mode, told));
        // Leaving full screen changes the current mode but not the remembered kind.
        Assert.Equal(DisplayMode.Fullscreen, graphics.FullscreenKind);
    }

    [Fact]
    public void The_command_line_decides_the_picture_of_its_run_and_the_page_is_told()
    {
        var saved = new WindowPlacement { Graphics = new SavedGraphics { AntiAliasing = "4x", LevelOfDetail = false } };
        // The options come from the real parser, so the test also covers the spelling of the
        // option and its value.
        var options = (LaunchCommandLine.Parse(["--anti-aliasing", "off"]) as RunGame)!.Options;

        var graphics = new WindowGraphics(options, saved);

        Assert.Equal(Harvester.Desktop.Rendering.Output.AntiAliasing.Off, graphics.Render.AntiAliasing);
        Assert.False(graphics.Render.LevelOfDetail); // not given: the page's choice
        Assert.Equal("--anti-aliasing", graphics.CommandLineOption(GraphicsSetting.AntiAliasing));
        Assert.Null(graphics.CommandLineOption(GraphicsSetting.LevelOfDetail));
        // The new choice cannot take effect while the option decides, so the answer says it waits,
        // yet "2x" is already in what will be saved.
        Assert.Equal(GraphicsTakesEffect.AfterCommandLine, graphics.Choose(GraphicsSetting.AntiAliasing, graphics.Choices with { AntiAliasing = EdgeSmoothing.TwoX }));
        Assert.Equal("2x", graphics.Saved.AntiAliasing);
    }

    [Fact]
    public void Shadows_from_the_command_line_decide_their_run_and_a_change_on_the_page_is_kept_for_later()
    {
        var saved = new WindowPlacement { Graphics = new SavedGraphics { Shadows = "low" } };
        var told = new List<ShadowQuality>();
        var page = new WindowGraphics(new LaunchOptions(), saved);
        page.ShadowsChanged += told.Add;
        Assert.Equal(ShadowQuality.Low, page.Render.Shadows);
        // With no option given, a shadow change applies at once and raises the event with the new
        // value.
        Assert.Equal(GraphicsTakesEffect.Now, page.Choose(GraphicsSetting.Shadows, page.Choices with { Shadows = ShadowQuality.High }));
        Assert.Equal([ShadowQuality.High], told);

        var given = new WindowGraphics((LaunchCommandLine.Parse(["--shadows", "blobs"]) as RunGame)!.Options, saved);
        // Both objects report to the same list. It holds one entry from the page above, so a
        // second one would mean that this object announced a change its run does not use.
        given.ShadowsChanged += told.Add;
        Assert.Equal((ShadowQuality.Blobs, "--shadows"), (given.Render.Shadows, given.CommandLineOption(GraphicsSetting.Shadows)));
        Assert.Equal(GraphicsTakesEffect.AfterCommandLine, given.Choose(GraphicsSetting.Shadows, given.Choices with { Shadows = ShadowQuality.High }));
        // The run keeps drawing blobs while "high" is stored for a later start.
        Assert.Equal((ShadowQuality.Blobs, "high"), (given.Render.Shadows, given.Saved.Shadows));
        Assert.Single(told);
    }

    /// <summary>
    /// The columns are the sizes the system lists, the monitor's own size, and the sizes expected.
    /// The second row is out of order and names 1280x720 twice; the result must be ascending with
    /// each size once.
    /// </summary>
    public static TheoryData<Resolution[], Resolution, Resolution[]> Modes => new()
    {
        // Sizes under the window's minimum and over the monitor are left out; the monitor's own is always there.
        { [new(800, 600), new(1024, 768), new(1920, 1080), new(2560, 1440)], new(1920, 1080), [new(1024, 768), new(1920, 1080)] },
        { [new(1920, 1080), new(1280, 720), new(1280, 720), new(1600, 900)], new(1920, 1080), [new(1280, 720), new(1600, 900), new(1920, 1080)] },
        // A system that names one size or none (a virtual screen, a platform without a list): the usual sizes that fit.
        { [new(1280, 720)], new(1280, 720), [new(1024, 576), new(1280, 720)] },
        { [], new(1366, 768), [new(1024, 576), new(1280, 720), new(1366, 768)] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_resolutions_are_the_monitors_modes_that_the_window_can_take(Resolution[] listed, Resolution monitor, Resolution[] expected)
    {
        // The arrays are compared element by element, so a wrong order or a duplicate fails too.
        Assert.Equal(expected, MonitorModes.Choose(listed, monitor));
    }
}
