using Harvester.Game.Services;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.AntiCheat;

/// <summary>Sits beside the level's internet clock and lets the cheat detection read it each frame.</summary>
public sealed class InternetClockCheck : Component
{
    private CheatDetection? detection;

    protected override void Created() => detection = Engine.GetExtension<CheatDetection>();

    protected override void Frame()
    {
        if (detection is null) return;
        var time = Engine.LiveCopies.Get<InternetTime>();
        detection.SampleInternetTime(time is not null && time.SceneObject.IsAlive ? time : null);
    }
}
