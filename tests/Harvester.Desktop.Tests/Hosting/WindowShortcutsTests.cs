using Harvester.Desktop.Hosting;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Hosting;

public class WindowShortcutsTests
{
    public static TheoryData<KeyboardKey[], bool, ShortcutActions> Frames => new()
    {
        { [], false, ShortcutActions.None },
        { [KeyboardKey.F11], false, ShortcutActions.ToggleFullscreen },
        { [KeyboardKey.F12], false, ShortcutActions.Screenshot },
        { [KeyboardKey.W, KeyboardKey.F12, KeyboardKey.F11], false, ShortcutActions.Screenshot | ShortcutActions.ToggleFullscreen },
        // Enter alone belongs to the game.
        { [KeyboardKey.Enter], false, ShortcutActions.None },
        { [KeyboardKey.KpEnter], false, ShortcutActions.None },
        { [KeyboardKey.Enter], true, ShortcutActions.ToggleFullscreen },
        { [KeyboardKey.KpEnter], true, ShortcutActions.ToggleFullscreen },
        // Alt and Enter tapped inside one frame: the Alt press comes first in the queue.
        { [KeyboardKey.LeftAlt, KeyboardKey.Enter], false, ShortcutActions.ToggleFullscreen },
        { [KeyboardKey.RightAlt, KeyboardKey.Enter], false, ShortcutActions.ToggleFullscreen },
        { [KeyboardKey.Enter, KeyboardKey.LeftAlt], false, ShortcutActions.None },
        // Two switches within one frame go there and back.
        { [KeyboardKey.F11, KeyboardKey.F11], false, ShortcutActions.None },
        { [KeyboardKey.F11, KeyboardKey.Enter], true, ShortcutActions.None },
        { [KeyboardKey.F12, KeyboardKey.F12], false, ShortcutActions.Screenshot },
        { [KeyboardKey.F10, KeyboardKey.Escape, KeyboardKey.Space], true, ShortcutActions.None },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Reads_the_window_keys_of_one_frame(KeyboardKey[] pressed, bool altHeld, ShortcutActions expected)
    {
        Assert.Equal(expected, WindowShortcuts.Read(pressed, altHeld));
    }
}
