using Harvester.Desktop.Services.Ads;
using Harvester.Platform;

namespace Harvester.Desktop.Services;

/// <summary>
/// What the window host does for the local services: once, after its input backend is in place,
/// <see cref="Attach"/> (the rewarded video then takes the input while it is on screen); every frame,
/// <see cref="Draw"/> after the scene and the UI.
/// </summary>
public sealed class ServiceOverlay
{
    private readonly RewardedVideoOverlay video;

    private ServiceOverlay(RewardedVideoOverlay video) => this.video = video;

    /// <summary>Null when the engine has no local services (a test's own engine).</summary>
    public static ServiceOverlay? Attach(Engine engine)
    {
        var services = engine.GetExtension<LocalServices>();
        if (services is null) return null;
        if (engine.InputBackend is { } inner and not AdInputGate)
        {
            engine.InputBackend = new AdInputGate(engine, inner, services.Ads, RewardedVideoOverlay.SomethingHeld);
        }
        var gate = engine.InputBackend as AdInputGate;
        return new ServiceOverlay(new RewardedVideoOverlay(services.Ads, gate?.VideoMouse));
    }

    /// <summary>Draws the video, if one shows, over the scene and the UI, with the keys pressed since the last frame, so that quick taps reach the video.</summary>
    public void Draw(ReadOnlySpan<Raylib_cs.KeyboardKey> pressed) => video.Draw(pressed);
}
