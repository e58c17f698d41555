using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>A short line telling the player why a press or a video came to nothing; it goes after a moment.</summary>
public sealed class ScreenNote : Component
{
    public const string VideoClosedEarly = "Video closed early: no reward";
    public const string CouldNotOpenPrefix = "Could not open the page: ";
    public const string NotEnoughCoins = "Not enough coins";

    /// <summary>Real seconds the line stays by default: it may stand over a stopped game.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>Real seconds this note's line stays.</summary>
    public float showSeconds = ShowSeconds;

    public TextLabel? text;

    /// <summary>A backing shown with the line, when the note stands over the game rather than on a sheet.</summary>
    public SceneObject? frame;

    private float left;

    public bool Showing => left > 0f;

    public void Show(string message)
    {
        if (text is null) return;
        text.Text = message;
        frame?.SetActive(true);
        left = showSeconds;
    }

    protected override void Created() => text ??= GetComponent<TextLabel>();

    protected override void Disabled() => Hide();

    protected override void Frame()
    {
        if (left <= 0f) return;
        left -= Engine.Time.UnscaledDeltaTime;
        if (left <= 0f) Hide();
    }

    private void Hide()
    {
        left = 0f;
        if (frame is not null && frame.ActiveSelf) frame.SetActive(false);
        if (text is not null && text.Text.Length > 0) text.Text = "";
    }
}
