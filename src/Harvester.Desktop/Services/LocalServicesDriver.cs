using Harvester.Platform.Scenes;

namespace Harvester.Desktop.Services;

/// <summary>
/// The local services' place in the frame: a component on an object that survives scene loads. It gives
/// the services' timers the frame's unscaled time and flushes the event sink when the app is paused, loses
/// focus or quits.
/// </summary>
public sealed class LocalServicesDriver : Component
{
    public const string ObjectName = "Local Services";

    internal LocalServices? Services { get; set; }

    protected override void Frame()
    {
        var services = Services;
        if (services is null) return;
        double dt = Engine.Time.UnscaledDeltaTime;
        var ticked = services.Ticked;
        for (int i = 0; i < ticked.Length; i++) ticked[i].Tick(dt);
    }

    protected override void PauseChanged(bool paused)
    {
        if (paused) Services?.Flush();
    }

    protected override void FocusChanged(bool hasFocus)
    {
        if (!hasFocus) Services?.Flush();
    }

    protected override void Quitting() => Services?.Flush();
}
