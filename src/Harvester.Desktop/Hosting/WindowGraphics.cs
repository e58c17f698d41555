using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Rendering.Output;
using Harvester.Game.Settings;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// The graphics page's host in a window: the player's choices, kept with the window's state. The mode and the
/// resolution are applied by the window host at the start of the next frame (never inside a frame being drawn),
/// vertical sync and the frame cap by the frame pacing, level of detail and shadows by the renderer at once; anti-aliasing
/// shapes the renderer's targets, which are made once, so it waits for the next launch. The command line's
/// --anti-aliasing, --lod and --shadows keep deciding their run.
/// </summary>
internal sealed class WindowGraphics : IGraphicsHost
{
    private readonly LaunchOptions options;
    private bool windowChangePending;

    public WindowGraphics(LaunchOptions options, WindowPlacement placement)
    {
        this.options = options;
        var saved = placement.Graphics ?? new SavedGraphics();
        Choices = saved.ToChoices(placement);
        FullscreenKind = saved.FullscreenKind;
    }

    public GraphicsChoices Choices { get; private set; }

    /// <summary>What F11 fills the screen with: the full-screen mode chosen last.</summary>
    public DisplayMode FullscreenKind { get; private set; }

    private IReadOnlyList<Resolution>? resolutions;

    /// <summary>Asked for the monitor's modes the first time the page needs them: nothing at start-up waits for the system's answer.</summary>
    public Func<IReadOnlyList<Resolution>>? FindResolutions { get; set; }

    public IReadOnlyList<Resolution> Resolutions => resolutions ??= FindResolutions?.Invoke() ?? MonitorModes.Usual;

    public event Action? ChoicesChanged;

    /// <summary>Told of every kept change, to write it down.</summary>
    public event Action? Changed;

    /// <summary>Told when level of detail changes in this run.</summary>
    public event Action<bool>? LevelOfDetailChanged;

    /// <summary>Told when the shadow quality changes in this run.</summary>
    public event Action<ShadowQuality>? ShadowsChanged;

    /// <summary>How the renderer draws in this run: the command line's choices win over the page's.</summary>
    public RenderOptions Render => new()
    {
        AntiAliasing = options.AntiAliasingGiven ? options.Render.AntiAliasing : SavedGraphics.ToAntiAliasing(Choices.AntiAliasing),
        LevelOfDetail = options.LevelOfDetailGiven ? options.Render.LevelOfDetail : Choices.LevelOfDetail,
        Shadows = options.ShadowsGiven ? options.Render.Shadows : Choices.Shadows,
    };

    public SavedGraphics Saved => SavedGraphics.From(Choices, FullscreenKind);

    public string? CommandLineOption(GraphicsSetting setting) => setting switch
    {
        GraphicsSetting.AntiAliasing when options.AntiAliasingGiven => "--anti-aliasing",
        GraphicsSetting.LevelOfDetail when options.LevelOfDetailGiven => "--lod",
        GraphicsSetting.Shadows when options.ShadowsGiven => "--shadows",
        _ => null,
    };

    public bool AppliesAtOnce(GraphicsSetting setting) => setting != GraphicsSetting.AntiAliasing;

    public GraphicsTakesEffect Choose(GraphicsSetting changed, GraphicsChoices choices)
    {
        Choices = choices;
        if (choices.Mode != DisplayMode.Windowed) FullscreenKind = choices.Mode;
        if (changed is GraphicsSetting.Mode or GraphicsSetting.Resolution) windowChangePending = true;
        if (changed == GraphicsSetting.LevelOfDetail && !options.LevelOfDetailGiven) LevelOfDetailChanged?.Invoke(choices.LevelOfDetail);
        if (changed == GraphicsSetting.Shadows && !options.ShadowsGiven) ShadowsChanged?.Invoke(choices.Shadows);
        Changed?.Invoke();
        if (CommandLineOption(changed) is not null) return GraphicsTakesEffect.AfterCommandLine;
        return AppliesAtOnce(changed) ? GraphicsTakesEffect.Now : GraphicsTakesEffect.NextLaunch;
    }

    /// <summary>True once after the mode or the resolution was chosen: the window host applies it then.</summary>
    public bool TakeWindowChange()
    {
        if (!windowChangePending) return false;
        windowChangePending = false;
        return true;
    }

    /// <summary>The window changed by other means (F11, a drag of its edge): the page shows it as it is.</summary>
    public void Follow(WindowPlacement placement)
    {
        var mode = placement.Fullscreen ? FullscreenKind : DisplayMode.Windowed;
        var size = new Resolution(placement.Width, placement.Height);
        if (mode == Choices.Mode && size == Choices.Resolution) return;
        Choices = Choices with { Mode = mode, Resolution = size };
        ChoicesChanged?.Invoke();
    }
}
