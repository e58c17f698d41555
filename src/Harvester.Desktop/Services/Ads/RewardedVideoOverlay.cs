using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Services.Ads;

/// <summary>
/// Draws the rewarded "video" over the whole window: a harvester driving through a field and throwing coins,
/// a countdown, a progress bar and a close button. Reads the pointer and Esc itself, since the game gets no
/// input while the video is on screen. Nothing is allocated per frame: every text is made once.
/// </summary>
/// <param name="pointer">The video's own mouse, fed from the window's button events (one-frame clicks
/// included); without it the window's per-frame button state is read.</param>
public sealed class RewardedVideoOverlay(LocalAdService ads, Harvester.Platform.Input.Mouse? pointer = null)
{
    private const string Title = "Rewarded video";
    private const string Hint = "Watch to the end for your reward";
    private const string Earned = "Reward earned";

    private static readonly string[] Countdown = BuildCountdown();

    private static readonly Color SkyTop = new(112, 178, 230, 255);
    private static readonly Color SkyLow = new(198, 228, 246, 255);
    private static readonly Color Field = new(112, 172, 74, 255);
    private static readonly Color Row = new(86, 142, 58, 255);
    private static readonly Color Wheat = new(232, 196, 86, 255);
    private static readonly Color Body = new(204, 54, 42, 255);
    private static readonly Color BodyDark = new(150, 36, 30, 255);
    private static readonly Color Glass = new(176, 224, 244, 255);
    private static readonly Color Header = new(246, 196, 40, 255);
    private static readonly Color Tyre = new(40, 40, 44, 255);
    private static readonly Color Hub = new(170, 170, 176, 255);
    private static readonly Color Gold = new(250, 204, 52, 255);
    private static readonly Color GoldDark = new(210, 150, 20, 255);
    private static readonly Color Bar = new(0, 0, 0, 150);
    private static readonly Color Track = new(255, 255, 255, 70);

    /// <summary>Call after the scene and the UI are drawn, inside the frame's drawing.</summary>
    /// <param name="pressed">The keys pressed since the last frame (the window host's queue), so that a tap
    /// released again within the frame closes the video too.</param>
    public void Draw(ReadOnlySpan<KeyboardKey> pressed)
    {
        bool justShown = !wasShowing;
        wasShowing = ads.IsShowing;
        if (!ads.IsShowing) return;
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;

        float t = (float)(ads.Progress * LocalAdService.VideoSeconds);
        DrawScenery(w, h, t);
        DrawHarvester(w, h, t);
        DrawChrome(w, h, justShown, pressed);
    }

    // The key that asked for the video (Enter on "Watch a video") still reads as pressed in its first frame.
    private bool wasShowing;

    private static void DrawScenery(int w, int h, float t)
    {
        int horizon = (int)(h * 0.62f);
        Raylib.DrawRectangleGradientV(0, 0, w, horizon, SkyTop, SkyLow);
        var sun = new Vector2(w * 0.8f, h * 0.22f);
        Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, h * 0.11f, new Color(255, 240, 170, 160), new Color(255, 240, 170, 0));
        Raylib.DrawCircleV(sun, h * 0.055f, new Color(255, 226, 110, 255));
        Raylib.DrawRectangle(0, horizon, w, h - horizon, Field);

        // Crop rows slide past to show the drive; nearer rows move faster.
        for (int r = 0; r < 6; r++)
        {
            float depth = (r + 1) / 6f;
            int y = horizon + (int)((h - horizon) * (0.08f + 0.14f * r));
            int thickness = Math.Max(2, (int)(h * 0.008f * (0.5f + depth)));
            Raylib.DrawRectangle(0, y, w, thickness, Row);
            float spacing = h * (0.05f + 0.05f * depth);
            float offset = (t * h * 0.25f * (0.4f + depth)) % spacing;
            for (float x = -offset; x < w + spacing; x += spacing)
            {
                Raylib.DrawCircleV(new Vector2(x, y - thickness), h * 0.006f * (0.6f + depth), Wheat);
            }
        }
    }

    private static void DrawHarvester(int w, int h, float t)
    {
        float u = h * 0.075f;
        float ground = h * 0.74f;
        float x = w * 0.42f + MathF.Sin(t * 0.9f) * w * 0.04f;
        float y = ground - MathF.Abs(MathF.Sin(t * 7f)) * h * 0.008f;

        Raylib.DrawEllipse((int)x, (int)ground, 2.4f * u, 0.22f * u, new Color(0, 0, 0, 60));

        // Unloading pipe, with coins flying out of it.
        var pipeFoot = new Vector2(x - 1.1f * u, y - 1.5f * u);
        var pipeEnd = new Vector2(x - 2.3f * u, y - 2.5f * u);
        Raylib.DrawLineEx(pipeFoot, pipeEnd, 0.28f * u, BodyDark);
        for (int i = 0; i < 7; i++)
        {
            float p = (t * 0.9f + i / 7f) % 1f;
            var c = new Vector2(pipeEnd.X - p * 2.6f * u + MathF.Sin(i * 1.7f) * 0.4f * u,
                                pipeEnd.Y - 2.2f * u * p + 3.4f * u * p * p);
            byte a = (byte)(255 * (1f - p * p));
            Raylib.DrawCircleV(c, 0.24f * u, new Color(GoldDark.R, GoldDark.G, GoldDark.B, a));
            Raylib.DrawCircleV(c, 0.17f * u, new Color(Gold.R, Gold.G, Gold.B, a));
        }

        Raylib.DrawRectangleRounded(new Rectangle(x - 1.7f * u, y - 1.6f * u, 3.3f * u, 1.15f * u), 0.25f, 6, Body);
        Raylib.DrawRectangle((int)(x - 1.7f * u), (int)(y - 0.75f * u), (int)(3.3f * u), (int)(0.3f * u), BodyDark);
        Raylib.DrawRectangleRounded(new Rectangle(x + 0.1f * u, y - 2.7f * u, 1.2f * u, 1.15f * u), 0.2f, 6, Body);
        Raylib.DrawRectangleRounded(new Rectangle(x + 0.25f * u, y - 2.55f * u, 0.9f * u, 0.7f * u), 0.2f, 6, Glass);

        // The header and its turning reel at the front.
        Raylib.DrawRectangle((int)(x + 1.55f * u), (int)(y - 0.75f * u), (int)(1.1f * u), (int)(0.42f * u), Header);
        var reel = new Vector2(x + 2.1f * u, y - 1.2f * u);
        Raylib.DrawRing(reel, 0.4f * u, 0.5f * u, 0f, 360f, 24, Header);
        for (int k = 0; k < 3; k++)
        {
            float angle = t * 6f + k * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.45f * u;
            Raylib.DrawLineEx(reel - d, reel + d, 0.09f * u, Header);
        }

        DrawWheel(new Vector2(x - 0.9f * u, y - 0.45f * u), 0.58f * u, t);
        DrawWheel(new Vector2(x + 0.95f * u, y - 0.33f * u), 0.42f * u, t * 1.4f);
    }

    private static void DrawWheel(Vector2 centre, float radius, float t)
    {
        Raylib.DrawCircleV(centre, radius, Tyre);
        Raylib.DrawCircleV(centre, radius * 0.45f, Hub);
        var d = new Vector2(MathF.Cos(t * 5f), MathF.Sin(t * 5f)) * radius * 0.8f;
        Raylib.DrawLineEx(centre - d, centre + d, radius * 0.14f, Tyre);
    }

    private void DrawChrome(int w, int h, bool justShown, ReadOnlySpan<KeyboardKey> pressed)
    {
        int barHeight = (int)(h * 0.09f);
        int font = Math.Max(12, (int)(h * 0.038f));
        Raylib.DrawRectangle(0, 0, w, barHeight, Bar);
        Raylib.DrawText(Title, (int)(h * 0.03f), (barHeight - font) / 2, font, Color.White);

        double left = ads.SecondsLeft;
        string countdown = left <= 0 ? Earned : Countdown[Math.Clamp((int)Math.Ceiling(left - 1e-6), 1, Countdown.Length - 1)];
        float radius = h * 0.03f;
        var close = new Vector2(w - barHeight * 0.5f, barHeight * 0.5f);
        int countdownWidth = Raylib.MeasureText(countdown, font);
        Raylib.DrawText(countdown, (int)(close.X - radius * 2.2f) - countdownWidth, (barHeight - font) / 2, font, Gold);

        var mouse = Raylib.GetMousePosition();
        bool over = Vector2.Distance(mouse, close) <= radius * 1.3f;
        bool clicked = over && Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pointer is not null)
        {
            var at = pointer.Position.ReadVector2();
            clicked = pointer.LeftButton.WasReleasedThisFrame && Vector2.Distance(new Vector2(at.X, h - at.Y), close) <= radius * 1.3f;
        }
        // The only control on screen holds the keyboard and gamepad focus: its ring says Enter or A closes it.
        Raylib.DrawRing(close, radius * 1.12f, radius * 1.32f, 0f, 360f, 40, Gold);
        Raylib.DrawCircleV(close, radius, over ? Color.White : new Color(230, 230, 230, 220));
        float arm = radius * 0.45f;
        var dark = new Color(40, 40, 40, 255);
        Raylib.DrawLineEx(close + new Vector2(-arm, -arm), close + new Vector2(arm, arm), radius * 0.22f, dark);
        Raylib.DrawLineEx(close + new Vector2(-arm, arm), close + new Vector2(arm, -arm), radius * 0.22f, dark);

        int hintFont = Math.Max(10, (int)(h * 0.03f));
        int hintWidth = Raylib.MeasureText(Hint, hintFont);
        Raylib.DrawText(Hint, (w - hintWidth) / 2, (int)(h * 0.86f), hintFont, Color.White);

        float trackX = w * 0.06f;
        float trackW = w * 0.88f;
        float trackY = h * 0.93f;
        float trackH = Math.Max(4f, h * 0.016f);
        Raylib.DrawRectangleRounded(new Rectangle(trackX, trackY, trackW, trackH), 1f, 8, Track);
        float filled = (float)(trackW * ads.Progress);
        if (filled > trackH) Raylib.DrawRectangleRounded(new Rectangle(trackX, trackY, filled, trackH), 1f, 8, Gold);

        // A press released over the button closes the video, as a button does; so do the menus' keys and buttons.
        if (clicked || (!justShown && ClosePressed(pressed))) ads.RequestClose();
    }

    private static readonly KeyboardKey[] CloseKeys = [KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space];
    private static readonly GamepadButton[] CloseButtons = [GamepadButton.RightFaceDown, GamepadButton.RightFaceRight];

    private static bool ClosePressed(ReadOnlySpan<KeyboardKey> pressed)
    {
        foreach (var key in CloseKeys) if (Raylib.IsKeyPressed(key)) return true;
        foreach (var key in pressed) if (Array.IndexOf(CloseKeys, key) >= 0) return true;
        if (!Raylib.IsGamepadAvailable(0)) return false;
        foreach (var button in CloseButtons) if (Raylib.IsGamepadButtonPressed(0, button)) return true;
        return false;
    }

    private static bool CloseHeld()
    {
        foreach (var key in CloseKeys) if (Raylib.IsKeyDown(key)) return true;
        if (!Raylib.IsGamepadAvailable(0)) return false;
        foreach (var button in CloseButtons) if (Raylib.IsGamepadButtonDown(0, button)) return true;
        return false;
    }

    /// <summary>Whether the player still holds what could have closed the video, so the game must not get it yet.</summary>
    public static bool SomethingHeld() =>
        Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)
        || Raylib.GetTouchPointCount() > 0 || CloseHeld();

    private static string[] BuildCountdown()
    {
        int seconds = (int)Math.Ceiling(LocalAdService.VideoSeconds);
        var texts = new string[seconds + 1];
        texts[0] = Earned;
        for (int s = 1; s <= seconds; s++) texts[s] = $"Reward in {s} s";
        return texts;
    }
}
