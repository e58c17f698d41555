using Harvester.Platform.Scenes;

namespace Harvester.Game.Common;

/// <summary>
/// A banner over every screen that shows for a few real seconds and then hides itself. It sits on the banner's own
/// object, so while hidden it takes no frame calls; the countdown starts with the frame after it shows.
/// </summary>
public sealed class TimedBanner : Component
{
    private float remaining;
    private long shownInFrame = -1;

    public void Show(float seconds)
    {
        remaining = seconds;
        shownInFrame = Engine.Time.FrameCount;
        SceneObject.SetActive(true);
    }

    protected override void Frame()
    {
        if (Engine.Time.FrameCount == shownInFrame) return;
        remaining -= Engine.Time.UnscaledDeltaTime;
        if (remaining <= 0f) SceneObject.SetActive(false);
    }
}
