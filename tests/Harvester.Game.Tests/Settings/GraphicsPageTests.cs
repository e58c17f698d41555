/*
 * Drives the display settings page of a running level and checks what it shows and what it tells
 * its host. A fake host stands in for the window: it takes each choice, records it and answers
 * when the change takes effect, and the page turns that answer into its message and detail lines.
 * Level puts the host into the engine before the level starts, and Page then fetches the page from
 * the level's HUD. Two tests reach the page with simulated keys and a gamepad, the others call
 * Open, Step or Toggle directly. The last test registers no host and checks that choices still
 * outlive a change of level.
 */
using Harvester.Game.Content;
using Harvester.Game.Settings;
using Harvester.Game.Tests.Flow;

namespace Harvester.Game.Tests.Settings;

public class GraphicsPageTests
{
    /// <summary>A host that records what the page chose, with a command line that may decide some settings.</summary>
    private sealed class RecordingHost : IGraphicsHost
    {
        /// <summary>
        /// Filled by Choose alone, in call order, so a change made through ChangeOutside leaves no
        /// entry here.
        /// </summary>
        public readonly List<(GraphicsSetting Setting, GraphicsChoices Choices)> Chosen = new();
        /// <summary>
        /// Maps a setting to the option text that decides it for this run. The key's presence is
        /// enough to make Choose answer AfterCommandLine; the page quotes the text.
        /// </summary>
        public Dictionary<GraphicsSetting, string> Options { get; } = new();
        public GraphicsChoices Choices { get; set; } = new();
        /// <summary>
        /// Listed from smallest to largest; the resolution test counts on this order and on 1920 x
        /// 1080 being the last before the wrap.
        /// </summary>
        public IReadOnlyList<Resolution> Resolutions { get; set; } = [new(1280, 720), new(1600, 900), new(1920, 1080)];
        public event Action? ChoicesChanged;
        public string? CommandLineOption(GraphicsSetting setting) => Options.GetValueOrDefault(setting);

        /// <summary>The window changed by other means (F11).</summary>
        public void ChangeOutside(GraphicsChoices choices)
        {
            // The new choices are stored before the event is raised, so a handler that reads
            // Choices sees the new state.
            Choices = choices;
            ChoicesChanged?.Invoke();
        }
        public bool AppliesAtOnce(GraphicsSetting setting) => setting != GraphicsSetting.AntiAliasing;

        /// <summary>
        /// Stores the choices even when the command line overrides them. The option is tested
        /// first, so anti-aliasing with an option answers AfterCommandLine and not NextLaunch.
        /// </summary>
        public GraphicsTakesEffect Choose(GraphicsSetting changed, GraphicsChoices choices)
        {
            Choices = choices;
            Chosen.Add((changed, choices));
            if (Options.ContainsKey(changed)) return GraphicsTakesEffect.AfterCommandLine;
            return AppliesAtOnce(changed) ? GraphicsTakesEffect.Now : GraphicsTakesEffect.NextLaunch;
        }
    }

    /// <summary>
    /// Starts level 1 with the given host, or a default one, and runs one frame. The host is
    /// registered before StartLevel so that it is already there when the level's page is made.
    /// </summary>
    private static (GameWorld World, RecordingHost Host) Level(RecordingHost? host = null)
    {
        host ??= new RecordingHost();
        var world = new GameWorld();
        world.Engine.SetExtension<IGraphicsHost>(host);
        world.StartLevel(1);
        world.Frames(1);
        return (world, host);
    }

    /// <summary>
    /// Reads the page from the current level's parts on each call, so a test that starts another
    /// level must call this again.
    /// </summary>
    private static GraphicsPage Page(GameWorld world) => world.Engine.Game.LevelParts!.Hud.GraphicsPage!;

    [Fact]
    public void The_keyboard_reaches_the_page_changes_the_display_and_comes_back_to_the_panel()
    {
        var (world, host) = Level();
        var keys = new PadAndKeys(world);
        keys.Key("escape");
        keys.Key("downArrow");
        keys.Key("enter");
        // Tab is pressed until the opening button has focus, at most 12 times. The bound keeps a
        // broken focus order from looping forever; the checks below fail instead.
        for (int i = 0; i < 12 && keys.Focused != GraphicsPageBuilder.OpenButtonName; i++) keys.Key("tab");
        keys.Key("enter");

        var page = Page(world);
        Assert.True(page.SceneObject.ActiveInHierarchy);
        Assert.Equal("Display Back", keys.Focused);
        // This is the text before any change is made; a step replaces it with the name and new
        // value of the setting.
        Assert.Equal("Changes apply at once; anti-aliasing at the next launch.", page.Message!.Text);
        keys.Key("rightArrow");
        Assert.Equal("Display Forward", keys.Focused);
        keys.Key("enter");
        Assert.Equal(DisplayMode.Fullscreen, host.Choices.Mode);
        // The labels are indexed by the numeric value of the setting, so the order of the enum and
        // of the labels must agree.
        Assert.Equal("Fullscreen", page.ValueLabels[(int)GraphicsSetting.Mode]!.Text);
        Assert.Equal(("Display: Fullscreen.", "Applied now."), (page.Message.Text, page.Detail!.Text));

        // This path does not go through the page or Choose, so the label can follow only by way of
        // ChoicesChanged.
        host.ChangeOutside(host.Choices with { Mode = DisplayMode.Windowed }); // F11 while the page shows
        Assert.Equal("Windowed", page.ValueLabels[(int)GraphicsSetting.Mode]!.Text);

        // Escape has to do two things: hide the page and return focus to the button that opened
        // it, so a keyboard player does not lose their place.
        keys.Key("escape");
        Assert.False(page.SceneObject.ActiveInHierarchy);
        Assert.Equal(GraphicsPageBuilder.OpenButtonName, keys.Focused);
    }

    [Fact]
    public void The_gamepad_walks_the_rows_and_flips_vertical_sync()
    {
        var (world, host) = Level();
        var pad = new PadAndKeys(world);
        pad.Button("start");
        pad.Push("dpad", 0f, -1f);
        pad.Button("buttonSouth");
        // The select button moves the focus on here, as Tab does in the keyboard test, with the
        // same bound of 12 presses.
        for (int i = 0; i < 12 && pad.Focused != GraphicsPageBuilder.OpenButtonName; i++) pad.Button("select");
        pad.Button("buttonSouth");
        Assert.Equal("Display Back", pad.Focused);

        pad.Push("dpad", 0f, -1f);
        pad.Push("dpad", 0f, -1f);
        Assert.Equal("Vertical sync Back", pad.Focused); // down walks the rows one by one
        // The focus is on Back, not Forward: with only two values a step either way gives the
        // other one, so off becomes on.
        pad.Button("buttonSouth");
        Assert.True(host.Choices.VSync);
        Assert.Equal("On", Page(world).ValueLabels[(int)GraphicsSetting.VSync]!.Text);

        pad.Button("buttonEast");
        Assert.Equal(GraphicsPageBuilder.OpenButtonName, pad.Focused);
    }

    [Fact]
    public void Steps_go_round_their_values_and_the_resolution_walks_the_screen_modes_from_the_window_size()
    {
        // 1440 x 810 is not one of the host's modes; it lies between 1280 x 720 and 1600 x 900, so
        // a step forward must land on the latter.
        var (world, host) = Level(new RecordingHost { Choices = new GraphicsChoices { Resolution = new(1440, 810) } });
        var page = Page(world);
        page.Open();

        page.Step(GraphicsSetting.Resolution, 1);
        Assert.Equal(new Resolution(1600, 900), host.Choices.Resolution); // a dragged window size sits among the modes
        page.Step(GraphicsSetting.Resolution, 1);
        // The two steps go from 1600 x 900 to 1920 x 1080 and then wrap to 1280 x 720; the step
        // back afterwards wraps the other way.
        page.Step(GraphicsSetting.Resolution, 1);
        Assert.Equal(new Resolution(1280, 720), host.Choices.Resolution); // round the end
        page.Step(GraphicsSetting.Resolution, -1);
        Assert.Equal("1920 x 1080", page.ValueLabels[(int)GraphicsSetting.Resolution]!.Text);

        // The values expected after each step forward from the starting cap. The fourth step is
        // back at 60, which shows that the ring has four values, with 0 between 120 and 30.
        int[] caps = [120, 0, 30, 60];
        foreach (int cap in caps)
        {
            page.Step(GraphicsSetting.FrameCap, 1);
            Assert.Equal(cap, host.Choices.FrameCap);
        }
        Assert.Equal("60 fps", page.ValueLabels[(int)GraphicsSetting.FrameCap]!.Text);
        // Two steps back go from 60 to 30 and then to 0, which the label shows as None and not as
        // a number.
        page.Step(GraphicsSetting.FrameCap, -1);
        page.Step(GraphicsSetting.FrameCap, -1);
        Assert.Equal("None", page.ValueLabels[(int)GraphicsSetting.FrameCap]!.Text);

        // One step back from the starting mode gives Borderless, where a step forward gives
        // Fullscreen in the keyboard test.
        page.Step(GraphicsSetting.Mode, -1);
        Assert.Equal(DisplayMode.Borderless, host.Choices.Mode);
        // The resolution can still be stepped in borderless mode, but the detail line then
        // explains what the size applies to.
        page.Step(GraphicsSetting.Resolution, 1);
        Assert.Equal("Borderless fills the screen; this size is the window's.", page.Detail!.Text);
    }

    /// <summary>
    /// Each setting is tried with and without a command-line option. Without one the answer depends
    /// on AppliesAtOnce; with one the text is the same for all three settings, anti-aliasing
    /// included.
    /// </summary>
    [Theory]
    [InlineData(GraphicsSetting.AntiAliasing, null, "Anti-aliasing: Off.", "This takes effect at the next launch.")]
    [InlineData(GraphicsSetting.AntiAliasing, "--anti-aliasing", "Anti-aliasing: Off.", "Kept for the next launches; this run keeps --anti-aliasing.")]
    [InlineData(GraphicsSetting.LevelOfDetail, "--lod", "Level of detail: Off.", "Kept for the next launches; this run keeps --lod.")]
    [InlineData(GraphicsSetting.LevelOfDetail, null, "Level of detail: Off.", "Applied now.")]
    [InlineData(GraphicsSetting.Shadows, null, "Shadows: Blobs.", "Applied now.")]
    [InlineData(GraphicsSetting.Shadows, "--shadows", "Shadows: Blobs.", "Kept for the next launches; this run keeps --shadows.")]
    public void The_page_says_when_a_change_takes_effect(GraphicsSetting setting, string? option, string message, string detail)
    {
        var host = new RecordingHost();
        if (option is not null) host.Options[setting] = option;
        var (world, _) = Level(host);
        var page = Page(world);
        page.Open();
        // Checked before any step, because the step below overwrites the detail line.
        if (option is not null) Assert.Equal($"This run keeps {option} from the command line.", page.Detail!.Text);

        page.Step(setting, 1);

        Assert.Equal((message, detail), (page.Message!.Text, page.Detail!.Text));
        // One step must reach the host exactly once for this setting; a second report would fail
        // here even if the texts were right.
        Assert.Single(host.Chosen, c => c.Setting == setting);
    }

    /// <summary>
    /// No IGraphicsHost is registered, so the page works with a host of its own, read through
    /// page.Host.
    /// </summary>
    [Fact]
    public void Without_a_window_the_page_keeps_its_choices_for_the_run()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.Frames(1);
        Page(world).Toggle(GraphicsSetting.LevelOfDetail);
        // Starting level 2 comes between the toggle and the check, so the choice has to be held
        // somewhere that outlasts the level.
        world.StartLevel(2);
        world.Frames(1);

        var page = Page(world);
        page.Open();
        Assert.False(page.Host.Choices.LevelOfDetail);
        Assert.Equal("Off", page.ValueLabels[(int)GraphicsSetting.LevelOfDetail]!.Text);
    }
}
