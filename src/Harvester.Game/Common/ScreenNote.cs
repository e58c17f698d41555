using System.Numerics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Common;

/// <summary>A short line telling the player why a press or a video came to nothing; it goes after a moment.</summary>
public sealed class ScreenNote : Component
{
    public const string VideoClosedEarly = "Video closed early: no reward";
    public const string CouldNotOpenPrefix = "Could not open the page: ";
    public const string NotEnoughCoins = "Not enough coins";
    public const string NoVideo = "No video available right now";

    /// <summary>Canvas units the note's middle lies beyond the pressed button's edge: in the gap between two rows of buttons.</summary>
    private const float FootDrop = 6f;

    /// <summary>Real seconds the line stays by default: it may stand over a stopped game.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>Real seconds this note's line stays.</summary>
    public float VisibleSeconds = ShowSeconds;

    public TextLabel? Text;

    /// <summary>A backing shown with the line, when the note stands over the game rather than on a sheet.</summary>
    public SceneObject? NoteFrame;

    private float left;
    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position)? home;

    public bool Showing => left > 0f;

    public void Show(string message)
    {
        GoHome();
        Write(message);
    }

    /// <summary>Shows the line hanging from the foot of <paramref name="pressed"/> (a button's screen rectangle), or from its
    /// top at the foot of the screen, kept inside the screen: the answer stands where the player looked. Wholly above
    /// the press it covered what heads a sheet (the shop's title and coin balance over its top row of cards).</summary>
    public void ShowAt(string message, Rect pressed)
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null)
        {
            Show(message);
            return;
        }
        home ??= (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition);
        float k = canvas.ScaleFactor;
        var area = canvas.Rect;
        var size = rt.SizeDelta;
        float x = Math.Clamp(pressed.Center.X / k, area.X + size.X * 0.5f, Math.Max(area.X + size.X * 0.5f, area.XMax - size.X * 0.5f));
        float y = pressed.Y / k - FootDrop - size.Y * 0.5f;
        if (y < area.Y) y = pressed.YMax / k + FootDrop - size.Y * 0.5f;
        y = Math.Clamp(y, area.Y, Math.Max(area.Y, area.YMax - size.Y));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(x - area.X, y - area.Y);
        Write(message);
    }

    private void GoHome()
    {
        if (home is not { } h || GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchorMin = h.AnchorMin;
        rt.AnchorMax = h.AnchorMax;
        rt.Pivot = h.Pivot;
        rt.AnchoredPosition = h.Position;
    }

    private void Write(string message)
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
