using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>What the window's own keys ask for in one frame.</summary>
[Flags]
public enum ShortcutActions
{
    None = 0,
    ToggleFullscreen = 1,
    Screenshot = 2,
}

/// <summary>
/// The window's own keys, read before the game sees the frame's input so that they work on every screen,
/// over a video and while the bot drives: F11 or Alt+Enter switches fullscreen, F12 saves a screenshot.
/// </summary>
public static class WindowShortcuts
{
    /// <param name="pressed">The keys pressed since the last frame, in order.</param>
    /// <param name="altHeld">True when an Alt key is down now or was down at the last frame.</param>
    /// <param name="altEnter">The Enter key of an Alt+Enter, which the window keeps from the game; none: 0.</param>
    public static ShortcutActions Read(ReadOnlySpan<KeyboardKey> pressed, bool altHeld, out KeyboardKey altEnter)
    {
        altEnter = KeyboardKey.Null;
        int toggles = 0;
        bool screenshot = false;
        bool alt = altHeld;
        foreach (var key in pressed)
        {
            switch (key)
            {
                case KeyboardKey.F11:
                    toggles++;
                    break;
                case KeyboardKey.F12:
                    screenshot = true;
                    break;
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt:
                    // A quick Alt+Enter can come and go within one frame: the Alt press comes first in the queue.
                    alt = true;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    toggles++;
                    altEnter = key;
                    break;
            }
        }
        var actions = ShortcutActions.None;
        // Two presses in one frame switch there and back.
        if (toggles % 2 == 1) actions |= ShortcutActions.ToggleFullscreen;
        if (screenshot) actions |= ShortcutActions.Screenshot;
        return actions;
    }
}
