namespace Harvester.Game.Settings;

/// <summary>
/// What shows the game's picture: the window in a desktop run. The graphics page reads the player's choices
/// and the screen's resolutions from it, and hands each change back to be kept and applied.
/// </summary>
public interface IGraphicsHost
{
    /// <summary>The player's choices as kept (what the page shows).</summary>
    GraphicsChoices Choices { get; }

    /// <summary>The resolutions the screen offers, smallest first.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    /// <summary>Raised when the choices changed by other means than the page (F11, a drag of the window's edge).</summary>
    event Action? ChoicesChanged;

    /// <summary>The command-line option that decides <paramref name="setting"/> for this run, or null.</summary>
    string? CommandLineOption(GraphicsSetting setting);

    /// <summary>Whether a change of <paramref name="setting"/> shows in this run, or only from the next launch.</summary>
    bool AppliesAtOnce(GraphicsSetting setting);

    /// <summary>Keeps <paramref name="choices"/>, in which <paramref name="changed"/> differs, and applies it where it can.</summary>
    GraphicsTakesEffect Choose(GraphicsSetting changed, GraphicsChoices choices);
}

/// <summary>Graphics without a window (a headless run, a test): the choices are kept in memory and nothing is shown.</summary>
public sealed class KeptGraphics : IGraphicsHost
{
    public GraphicsChoices Choices { get; private set; } = new();

    public IReadOnlyList<Resolution> Resolutions { get; init; } = [new(1280, 720), new(1920, 1080)];

    /// <summary>Nothing but the page changes them here.</summary>
    public event Action? ChoicesChanged
    {
        add { }
        remove { }
    }

    public string? CommandLineOption(GraphicsSetting setting) => null;

    public bool AppliesAtOnce(GraphicsSetting setting) => true;

    public GraphicsTakesEffect Choose(GraphicsSetting changed, GraphicsChoices choices)
    {
        Choices = choices;
        return GraphicsTakesEffect.Now;
    }

    /// <summary>The host the engine was given, else one of these kept in the engine for the run.</summary>
    public static IGraphicsHost Of(Platform.Engine engine)
    {
        if (engine.GetExtension<IGraphicsHost>() is { } host) return host;
        var kept = new KeptGraphics();
        engine.SetExtension<IGraphicsHost>(kept);
        return kept;
    }
}
