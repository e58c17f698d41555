using Harvester.Desktop.Hosting;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Hosting;

public class WindowShortcutsTests
{
    private const KeyboardKey None = KeyboardKey.Null;

    /// <summary>The frame's presses, Alt held, what the window does, and the Enter it keeps from the game.</summary>
    public static TheoryData<KeyboardKey[], bool, ShortcutActions, KeyboardKey> Frames => new()
    {
        { [], false, ShortcutActions.None, None },
        { [KeyboardKey.F11], false, ShortcutActions.ToggleFullscreen, None },
        { [KeyboardKey.F12], false, ShortcutActions.Screenshot, None },
        { [KeyboardKey.W, KeyboardKey.F12, KeyboardKey.F11], false, ShortcutActions.Screenshot | ShortcutActions.ToggleFullscreen, None },
        // Enter alone belongs to the game.
        { [KeyboardKey.Enter], false, ShortcutActions.None, None },
        { [KeyboardKey.KpEnter], false, ShortcutActions.None, None },
        { [KeyboardKey.Enter], true, ShortcutActions.ToggleFullscreen, KeyboardKey.Enter },
        { [KeyboardKey.KpEnter], true, ShortcutActions.ToggleFullscreen, KeyboardKey.KpEnter },
        // Alt and Enter tapped inside one frame: the Alt press comes first in the queue.
        { [KeyboardKey.LeftAlt, KeyboardKey.Enter], false, ShortcutActions.ToggleFullscreen, KeyboardKey.Enter },
        { [KeyboardKey.RightAlt, KeyboardKey.Enter], false, ShortcutActions.ToggleFullscreen, KeyboardKey.Enter },
        { [KeyboardKey.Enter, KeyboardKey.LeftAlt], false, ShortcutActions.None, None },
        // Two switches within one frame go there and back.
        { [KeyboardKey.F11, KeyboardKey.F11], false, ShortcutActions.None, None },
        { [KeyboardKey.F11, KeyboardKey.Enter], true, ShortcutActions.None, KeyboardKey.Enter },
        { [KeyboardKey.F12, KeyboardKey.F12], false, ShortcutActions.Screenshot, None },
        { [KeyboardKey.F10, KeyboardKey.Escape, KeyboardKey.Space], true, ShortcutActions.None, None },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Reads_the_window_keys_of_one_frame(KeyboardKey[] pressed, bool altHeld, ShortcutActions expected, KeyboardKey keptEnter)
    {
        Assert.Equal(expected, WindowShortcuts.Read(pressed, altHeld, out var altEnter));
        Assert.Equal(keptEnter, altEnter);
    }
}
