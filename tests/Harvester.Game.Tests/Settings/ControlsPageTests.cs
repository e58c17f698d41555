/*
 * Checks the page where the player rebinds the four driving directions. Tests reach it as a player
 * would, through the pause screen with keys or gamepad, then press a control and read the page's
 * labels and messages. Directions are known by index, 0 for up and 1 for down, and WaitingFor
 * holds the index being rebound, or -1. Tests of saving quit one world and start a second on the
 * same data directory, then drive or read the bindings there. The rule behind most cases is that
 * two directions must not end up on one key.
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Settings;
using Harvester.Game.Tests.Flow;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;

namespace Harvester.Game.Tests.Settings;

public class ControlsPageTests
{
    /// <summary>
    /// Name of the button for direction 0, as the focus reports it.
    /// </summary>
    private const string UpKey = "Drive up Key";

    private static GameWorld Level(string? dataDirectory = null)
    {
        // Worlds given the same directory share their saved settings; tests without a restart pass
        // none.
        var world = new GameWorld(dataDirectory: dataDirectory);
        world.StartLevel(1);
        world.Frames(1);
        return world;
    }

    /// <summary>Esc, the pause screen's settings, the panel's controls button: keys only.</summary>
    private static ControlsPage OpenWithKeys(GameWorld world, PadAndKeys keys)
    {
        keys.Key("escape");
        keys.Key("downArrow");
        keys.Key("enter");
        // Tabs until the button has the focus. The limit of 10 keeps a missing button from hanging
        // the test; the enter below then misses the page and the test fails.
        for (int i = 0; i < 10 && keys.Focused != ControlsPageBuilder.OpenButtonName; i++) keys.Key("tab");
        keys.Key("enter");
        return world.Engine.Objects.FindFirst<ControlsPage>()!;
    }

    /// <summary>
    /// Driving up is motion along +Z, so 15 means full speed up and 0 means the key does nothing.
    /// </summary>
    private static float VelocityZ(GameWorld world) => world.Engine.Objects.FindFirst<VehicleController>()!.GetComponent<Body>()!.Velocity.Z;

    [Fact]
    public void Up_rebound_with_the_keyboard_drives_after_a_restart_and_w_no_longer_does()
    {
        using var dir = new TemporaryDirectory();
        var world = Level(dir.Path);
        var keys = new PadAndKeys(world);
        var page = OpenWithKeys(world, keys);
        Assert.Equal(UpKey, keys.Focused);
        Assert.Equal("W", page.KeyLabels[0]!.Text);

        keys.Key("enter");
        // Enter only starts the wait: the direction is now listening and its label shows the
        // prompt in place of the key.
        Assert.Equal(0, page.WaitingFor);
        Assert.Equal(ControlsPage.WaitingText, page.KeyLabels[0]!.Text);
        keys.Key("upArrow"); // taken as the answer, not as a focus move
        Assert.Equal(-1, page.WaitingFor);
        Assert.Equal("Up Arrow", page.KeyLabels[0]!.Text);
        Assert.Equal("Drive up is now Up Arrow.", page.Message!.Text);
        Assert.Equal(UpKey, keys.Focused);

        keys.Key("escape"); // the page
        Assert.Equal(ControlsPageBuilder.OpenButtonName, keys.Focused);
        keys.Key("escape"); // the panel
        keys.Key("escape"); // the pause screen
        Assert.Equal(MenuScreen.InGame, world.Engine.Objects.FindFirst<MenuManager>()!.CurrentState);
        // Quit before the second world opens the same directory, so that it starts from what this
        // one saved.
        world.Quit();

        var next = Level(dir.Path);
        var keyboard = next.Engine.Input.Keyboard;
        keyboard.SetKey("w", true);
        next.Frames(2);
        Assert.Equal(0f, VelocityZ(next), 3);
        // W is released before the new key goes down, so the speed below can come from the arrow
        // alone.
        keyboard.SetKey("w", false);
        keyboard.SetKey("upArrow", true);
        next.Frames(2);
        Assert.Equal(15f, VelocityZ(next), 3);
    }

    [Theory]
    [InlineData("s", "Drive up is now S. Swapped: Drive down is now W.", "S", "W")]
    [InlineData("f", "F is kept for the harvester's packing switch. Press another key or button; Esc cancels.", ControlsPage.WaitingText, "S")]
    [InlineData("q", "Q is kept for the developer key that restarts the level. Press another key or button; Esc cancels.", ControlsPage.WaitingText, "S")]
    [InlineData("enter", "Enter is kept for the menus. Press another key or button; Esc cancels.", ControlsPage.WaitingText, "S")]
    [InlineData("w", "Drive up stays on W. ", "W", "S")]
    [InlineData("escape", "Drive up stays on W. ", "W", "S")] // Esc cancels
    public void Two_directions_never_share_a_key_and_the_player_is_told(string pressed, string message, string up, string down)
    {
        var world = Level();
        var keys = new PadAndKeys(world);
        var page = OpenWithKeys(world, keys);
        keys.Key("enter");
        keys.Key(pressed);
        // Message and Detail are joined with a space, which is why rows with nothing in Detail end
        // in one.
        Assert.Equal(message, page.Message!.Text + " " + page.Detail!.Text);
        Assert.Equal(up, page.KeyLabels[0]!.Text);
        // Down starts on S. Giving S to up hands W to down in exchange; in the other rows down
        // keeps S.
        Assert.Equal(down, page.KeyLabels[1]!.Text);
        Assert.True(page.SceneObject.ActiveSelf); // Esc ended the wait only, not the page
    }

    [Theory]
    [InlineData("f")]
    [InlineData("delete")]
    [InlineData("tab")]
    public void A_refused_key_leaves_the_direction_waiting_and_the_next_key_is_the_answer(string refused)
    {
        var world = Level();
        var keys = new PadAndKeys(world);
        var page = OpenWithKeys(world, keys);
        keys.Key("enter");
        // Tab would normally move the focus; while a direction waits, it is judged as an answer
        // and refused.
        keys.Key(refused);
        Assert.Equal(0, page.WaitingFor);
        Assert.Equal(ControlsPage.WaitingText, page.KeyLabels[0]!.Text);
        Assert.DoesNotContain("Packing", page.Message!.Text, StringComparison.Ordinal);

        keys.Key("upArrow");
        Assert.Equal(-1, page.WaitingFor);
        Assert.Equal("Up Arrow", page.KeyLabels[0]!.Text);
        Assert.Equal("Drive up is now Up Arrow.", page.Message!.Text);
    }

    [Fact]
    public void A_gamepad_control_can_drive_and_reset_puts_the_default_keys_back_for_good()
    {
        using var dir = new TemporaryDirectory();
        var world = Level(dir.Path);
        var pad = new PadAndKeys(world);
        pad.Button("start");
        pad.Push("dpad", 0f, -1f);
        pad.Button("buttonSouth");
        for (int i = 0; i < 10 && pad.Focused != ControlsPageBuilder.OpenButtonName; i++) pad.Push("dpad", 0f, -1f);
        // The button may stand beside the column instead of in it, so steps to the right follow if
        // going down did not reach it.
        for (int i = 0; i < 3 && pad.Focused != ControlsPageBuilder.OpenButtonName; i++) pad.Push("dpad", 1f, 0f);
        pad.Button("buttonSouth");
        var page = world.Engine.Objects.FindFirst<ControlsPage>()!;
        Assert.Equal(UpKey, pad.Focused);
        pad.Button("buttonSouth");
        pad.Button("buttonNorth");
        Assert.Equal("Gamepad Y", page.KeyLabels[0]!.Text);
        Assert.Equal("<Gamepad>/buttonNorth", DriveBindings.Of(world.Engine).PathOf(0));
        Assert.Contains(world.Engine.Prefs.Snapshot(), e => e.Key.StartsWith(DriveBindings.KeyPrefix, StringComparison.Ordinal));

        page.ResetToDefaults();
        Assert.Equal("W", page.KeyLabels[0]!.Text);
        // Reset removes the saved entries instead of saving the defaults over them, so the next
        // start finds nothing to load.
        Assert.DoesNotContain(world.Engine.Prefs.Snapshot(), e => e.Key.StartsWith(DriveBindings.KeyPrefix, StringComparison.Ordinal));
        world.Quit();

        var next = Level(dir.Path);
        next.Engine.Input.Keyboard.SetKey("w", true);
        next.Frames(2);
        Assert.Equal(15f, VelocityZ(next), 3);
    }

    [Theory]
    [InlineData("<Keyboard>/noSuchKey", null, "W")]           // names no control: dropped
    [InlineData("<Keyboard>/f", null, "W")]                   // packing's key: dropped
    [InlineData("<Keyboard>/s", null, "W")]                   // shared with down: all back to defaults
    [InlineData("<Keyboard>/upArrow", "<Keyboard>/w", "Up Arrow")] // a swap saved whole is kept
    public void Saved_keys_edited_by_hand_never_leave_two_directions_on_one_key(string up, string? down, string shown)
    {
        using var dir = new TemporaryDirectory();
        var first = Level(dir.Path);
        // The ids after the prefix name the bindings of up and down. Writing them straight to the
        // prefs skips the page's own checks, as an edit by hand would.
        first.Engine.Prefs.SetString(DriveBindings.KeyPrefix + "2363b5d0-1ffc-4cbe-825d-62964c37f887", up);
        if (down is not null) first.Engine.Prefs.SetString(DriveBindings.KeyPrefix + "9cc6a49a-7cdd-45d6-9688-5a8be9a34667", down);
        first.Quit();

        var world = Level(dir.Path);
        // In the third row up takes S while down still has its default S, so both fall back. In
        // the fourth, up has left W before down takes it, so nothing clashes.
        Assert.Equal(shown, ControlNames.Of(DriveBindings.Of(world.Engine).PathOf(0)));
        var seen = new HashSet<string>();
        // Add returns false for a path already in the set. Lower case makes paths that differ only
        // in case count as the same key.
        for (int i = 0; i < 4; i++) Assert.True(seen.Add(DriveBindings.Of(world.Engine).PathOf(i).ToLowerInvariant()));
    }
}
