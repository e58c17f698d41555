using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Settings;

/// <summary>
/// The graphics page of the settings panel: the display mode, the resolution among the screen's, vertical
/// sync, a frame-rate cap, anti-aliasing, level of detail and shadows. Each change goes to the graphics host at once,
/// which keeps it and applies it where it can; the lines below say when it takes effect.
/// </summary>
public sealed class GraphicsPage : Component
{
    public static readonly IReadOnlyList<string> Titles =
        ["Display", "Resolution", "Vertical sync", "Frame rate cap", "Anti-aliasing", "Level of detail", "Shadows"];

    /// <summary>The value shown in each row, by <see cref="GraphicsSetting"/>.</summary>
    public TextLabel?[] ValueLabels = new TextLabel?[Titles.Count];

    public TextLabel? Message;
    public TextLabel? Detail;

    /// <summary>The settings panel's button that opens this page; it gets the focus back when the page closes.</summary>
    public Button? OpenButton;

    /// <summary>The settings panel, put away while the page stands in for it.</summary>
    public SceneObject? Panel;

    private IGraphicsHost? host;
    private readonly Action refresh;

    public GraphicsPage() => refresh = Refresh;

    public IGraphicsHost Host => host ??= KeptGraphics.Of(Engine);

    /// <summary>The on/off rows, whose steps either way flip them.</summary>
    public static bool IsSwitch(GraphicsSetting setting) => setting is GraphicsSetting.VSync or GraphicsSetting.LevelOfDetail;

    // While shown, the rows follow the window changed by other means (F11 on the page, a drag of its edge).
    protected override void Enabled() => Host.ChoicesChanged += refresh;

    protected override void Disabled() => Host.ChoicesChanged -= refresh;

    public void Open()
    {
        Panel?.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
        Show(OpeningLine(), CommandLineLine());
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        Panel?.SetActive(true);
        if (OpenButton is not null) Engine.Ui.Focus.Focus(OpenButton);
    }

    /// <summary>The next (<paramref name="by"/> 1) or previous (-1) value of a row, round the end.</summary>
    public void Step(GraphicsSetting setting, int by)
    {
        if (IsSwitch(setting))
        {
            Toggle(setting);
            return;
        }
        var c = Host.Choices;
        var next = setting switch
        {
            GraphicsSetting.Mode => c with { Mode = Cycle(c.Mode, by) },
            GraphicsSetting.Resolution => c with { Resolution = NextResolution(c.Resolution, by) },
            GraphicsSetting.FrameCap => c with { FrameCap = NextCap(c.FrameCap, by) },
            GraphicsSetting.AntiAliasing => c with { AntiAliasing = Cycle(c.AntiAliasing, by) },
            GraphicsSetting.Shadows => c with { Shadows = Cycle(c.Shadows, by) },
            _ => c,
        };
        Choose(setting, next);
    }

    /// <summary>Flips a switch row.</summary>
    public void Toggle(GraphicsSetting setting)
    {
        var c = Host.Choices;
        var next = setting switch
        {
            GraphicsSetting.VSync => c with { VSync = !c.VSync },
            GraphicsSetting.LevelOfDetail => c with { LevelOfDetail = !c.LevelOfDetail },
            _ => c,
        };
        Choose(setting, next);
    }

    /// <summary>The text a row shows for the current choice.</summary>
    public static string ValueText(GraphicsSetting setting, GraphicsChoices c) => setting switch
    {
        GraphicsSetting.Mode => c.Mode switch
        {
            DisplayMode.Fullscreen => "Fullscreen",
            DisplayMode.Borderless => "Borderless",
            _ => "Windowed",
        },
        GraphicsSetting.Resolution => c.Resolution.ToString(),
        GraphicsSetting.VSync => c.VSync ? "On" : "Off",
        GraphicsSetting.FrameCap => c.FrameCap > 0 ? c.FrameCap + " fps" : "None",
        GraphicsSetting.AntiAliasing => c.AntiAliasing switch
        {
            EdgeSmoothing.Off => "Off",
            EdgeSmoothing.TwoX => "2x",
            EdgeSmoothing.FourX => "4x",
            _ => "Auto",
        },
        GraphicsSetting.Shadows => c.Shadows switch
        {
            ShadowQuality.Blobs => "Blobs",
            ShadowQuality.Low => "Low",
            ShadowQuality.High => "High",
            _ => "Auto",
        },
        _ => c.LevelOfDetail ? "On" : "Off",
    };

    private void Choose(GraphicsSetting setting, GraphicsChoices next)
    {
        if (next == Host.Choices) return;
        var effect = Host.Choose(setting, next);
        Refresh();
        string title = Titles[(int)setting];
        string value = ValueText(setting, Host.Choices);
        string line = $"{title}: {value}.";
        string more = effect switch
        {
            GraphicsTakesEffect.NextLaunch => "This takes effect at the next launch.",
            GraphicsTakesEffect.AfterCommandLine => $"Kept for the next launches; this run keeps {Host.CommandLineOption(setting)}.",
            _ when setting == GraphicsSetting.Resolution && Host.Choices.Mode == DisplayMode.Borderless => "Borderless fills the screen; this size is the window's.",
            _ => "Applied now.",
        };
        Show(line, more);
        Engine.Log.Info($"Graphics: {title} set to {value} ({effect}).");
    }

    private Resolution NextResolution(Resolution current, int by)
    {
        var sizes = new List<Resolution>(Host.Resolutions);
        if (!sizes.Contains(current)) sizes.Add(current);
        sizes.Sort((a, b) => a.Pixels != b.Pixels ? a.Pixels.CompareTo(b.Pixels) : a.Width.CompareTo(b.Width));
        int i = sizes.IndexOf(current);
        return sizes[((i + by) % sizes.Count + sizes.Count) % sizes.Count];
    }

    private static int NextCap(int current, int by)
    {
        var caps = GraphicsChoices.FrameCaps;
        int i = Math.Max(0, IndexOf(caps, current));
        return caps[((i + by) % caps.Count + caps.Count) % caps.Count];
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }

    private static T Cycle<T>(T value, int by) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        int i = Array.IndexOf(values, value);
        return values[((i + by) % values.Length + values.Length) % values.Length];
    }

    /// <summary>What the page says when it opens: which changes wait for the next launch.</summary>
    public string OpeningLine()
    {
        var later = new List<string>();
        foreach (var setting in Enum.GetValues<GraphicsSetting>())
        {
            if (Host.CommandLineOption(setting) is null && !Host.AppliesAtOnce(setting)) later.Add(Titles[(int)setting].ToLowerInvariant());
        }
        return later.Count == 0 ? "Changes apply at once." : $"Changes apply at once; {string.Join(" and ", later)} at the next launch.";
    }

    /// <summary>The options of this run's command line that decide a setting, or nothing.</summary>
    public string CommandLineLine()
    {
        var options = new List<string>();
        foreach (var setting in Enum.GetValues<GraphicsSetting>())
        {
            if (Host.CommandLineOption(setting) is { } option) options.Add(option);
        }
        return options.Count == 0 ? "" : $"This run keeps {string.Join(" and ", options)} from the command line.";
    }

    private void Refresh()
    {
        var c = Host.Choices;
        foreach (var setting in Enum.GetValues<GraphicsSetting>())
        {
            int i = (int)setting;
            if (ValueLabels[i] is { } label) label.Text = ValueText(setting, c);
        }
    }

    private void Show(string line, string more)
    {
        if (Message is not null) Message.Text = line;
        if (Detail is not null) Detail.Text = more;
    }
}
