using Harvester.Game.Services;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.AntiCheat;

/// <summary>Sits beside the level's internet clock and lets the cheat detection read it each frame.</summary>
public sealed class InternetClockCheck : Component
{
    private CheatDetection? detection;

    /// <summary>The level's clock, set by the builder that puts the check beside it.</summary>
    public InternetTime? Clock;

    protected override void Created() => detection = Engine.GetExtension<CheatDetection>();

    protected override void FirstFrame()
    {
        if (Clock is null) throw new InvalidOperationException("The internet clock check was built without the level's clock.");
    }

    protected override void Frame()
    {
        if (detection is null) return;
        detection.SampleInternetTime(Clock is { SceneObject.IsAlive: true } ? Clock : null);
    }
}
