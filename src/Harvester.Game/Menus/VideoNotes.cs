using Harvester.Game.State;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Menus;

/// <summary>
/// Answers the ad gateway on the level's note while the level shows: a video that could not be shown is said at
/// the button pressed just now (else where the note stands), and one closed before its reward is said there too.
/// The gateway outlives the levels; each level's note listens only while it is enabled.
/// </summary>
public sealed class VideoNotes : Component
{
    /// <summary>Frames after a press within which the answer still stands at its button: a failed show reports a frame late.</summary>
    public const int PressAnswerFrames = 2;

    public ScreenNote? Note;

    // Null only when Created found no gateway and said so.
    private IAdGateway? ads;

    protected override void Created() => ads = Engine.Game.Ads;

    protected override void Enabled()
    {
        if (ads is null) return;
        ads.NoVideoShown += SayNoVideo;
        ads.ClosedUnpaid += SayClosedEarly;
    }

    protected override void Disabled()
    {
        if (ads is null) return;
        ads.NoVideoShown -= SayNoVideo;
        ads.ClosedUnpaid -= SayClosedEarly;
    }

    private void SayNoVideo()
    {
        if (Note is null) return;
        var ui = Engine.Ui;
        if (ui.LastClicked is { SceneObject.IsAlive: true } pressed && Engine.Time.FrameCount - ui.LastClickFrame <= PressAnswerFrames
            && pressed.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            Note.ShowAt(ScreenNote.NoVideo, rect.ScreenRect);
        }
        else
        {
            Note.Show(ScreenNote.NoVideo);
        }
    }

    private void SayClosedEarly() => Note?.Show(ScreenNote.VideoClosedEarly);
}
