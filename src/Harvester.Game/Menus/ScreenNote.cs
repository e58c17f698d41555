using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Menus;

/// <summary>A short line telling the player why a press or a video came to nothing; it goes after a moment.</summary>
public sealed class ScreenNote : Component
{
    public const string VideoClosedEarly = "Video closed early: no reward";
    public const string CouldNotOpenPrefix = "Could not open the page: ";
    public const string NotEnoughCoins = "Not enough coins";

    /// <summary>Real seconds the line stays by default: it may stand over a stopped game.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>Real seconds this note's line stays.</summary>
    public float VisibleSeconds = ShowSeconds;

    public TextLabel? Text;

    /// <summary>A backing shown with the line, when the note stands over the game rather than on a sheet.</summary>
    public SceneObject? NoteFrame;

    private float left;

    public bool Showing => left > 0f;

    public void Show(string message)
    {
        if (Text is null) return;
        Text.Text = message;
        NoteFrame?.SetActive(true);
        left = VisibleSeconds;
    }

    protected override void Created() => Text ??= GetComponent<TextLabel>();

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
        if (NoteFrame is not null && NoteFrame.ActiveSelf) NoteFrame.SetActive(false);
        if (Text is not null && Text.Text.Length > 0) Text.Text = "";
    }
}
