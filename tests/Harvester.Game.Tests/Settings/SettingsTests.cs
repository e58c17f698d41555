/*
 * Checks the settings panel and its sound and vibration switches by pressing their buttons in a
 * real level. SettingsWorld starts the level with recording haptics and finds the controls; each
 * press goes through the button's own click, and the tests then read the engine's volume, its
 * vibration flag, the saved preferences and the pictures shown. Tests of saving open two worlds
 * one after the other on one temporary directory, and the first must quit before the second
 * starts.
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Settings;

public class SettingsTests
{
    [Fact]
    public void On_a_fresh_install_sound_and_vibration_are_on_and_the_panel_opens_on_both_on_pictures()
    {
        var w = new SettingsWorld();
        // Panel is looked up as the last child of the UI root, so this name check also guards that
        // lookup, on which the other tests rely.
        Assert.Equal(SettingsPanelBuilder.PanelName, w.Panel.Name);
        Assert.Same(w.Panel, w.Switch.PauseMenu);
        Assert.False(SettingsWorld.Shows(w.Panel));
        Assert.Equal(1f, w.Engine.Audio.ListenerVolume);
        Assert.True(w.Engine.Vibration.IsOn);

        Assert.True(w.Press("Settings Button"));

        Assert.True(SettingsWorld.Shows(w.Panel));
        Assert.True(w.Switch.IsSettingsOpen);
        // Index 0 is the picture for on and index 1 the picture for off; just one of the two shows
        // at a time.
        Assert.True(SettingsWorld.Shows(w.Sound.OnOffImage[0]));
        Assert.False(SettingsWorld.Shows(w.Sound.OnOffImage[1]));
        Assert.True(SettingsWorld.Shows(w.Vibration.OnOffImage[0]));
        Assert.False(SettingsWorld.Shows(w.Vibration.OnOffImage[1]));
        // The button opens the panel over the game, not another screen.
        Assert.Equal(MenuScreen.InGame, w.Engine.Objects.FindFirst<MenuManager>()!.CurrentState);
    }

    [Fact]
    public void The_open_panel_dims_the_game_behind_it_and_takes_its_presses_like_the_other_menus()
    {
        var w = new SettingsWorld();
        var backdrop = w.Panel.GetComponent<Harvester.Platform.UI.Backdrop>()?.Sheet;
        Assert.NotNull(backdrop);
        // The sheet and the panel must share a parent, or the comparison of sibling indexes below
        // would say nothing about drawing order.
        Assert.Same(w.Panel.Parent, backdrop.Parent);
        Assert.False(SettingsWorld.Shows(backdrop));

        w.Press("Settings Button");
        // The sheet is checked a frame after each press, both on opening and on closing, so it may
        // follow the panel with that delay.
        w.World.Frames(1);
        Assert.True(SettingsWorld.Shows(backdrop));
        var dim = backdrop.GetComponent<Harvester.Platform.UI.Image>()!;
        // Both parts matter: without RaycastTarget presses would fall through to the game, and
        // with a low alpha the dimming would hardly be seen.
        Assert.True(dim.RaycastTarget && dim.Color.A > 0.3f, "the backdrop dims and catches presses");
        // Siblings are drawn in index order, so the lower index puts the sheet behind the panel
        // and leaves the panel's own controls on top.
        Assert.True(backdrop.Transform.GetSiblingIndex() < w.Panel.Transform.GetSiblingIndex(), "drawn before the panel");

        w.Press("Close Button");
        w.World.Frames(1);
        Assert.False(SettingsWorld.Shows(backdrop));
    }

    [Fact]
    public void Pressing_the_settings_button_twice_closes_the_panel_and_hides_its_listed_controls_until_it_opens_again()
    {
        var w = new SettingsWorld();
        w.Press("Settings Button");
        Assert.True(w.Press("Settings Button"));

        Assert.False(w.Switch.IsSettingsOpen);
        Assert.False(SettingsWorld.Shows(w.Panel));
        // Assert.All passes on an empty list, so the list is first shown to have entries.
        Assert.NotEmpty(w.Switch.Buttons);
        // ActiveSelf is read, not ActiveInHierarchy: each control must be switched off itself, not
        // just hidden along with its panel. Opening again therefore has to switch them back on, as
        // the next lines check.
        Assert.All(w.Switch.Buttons, b => Assert.False(b!.ActiveSelf));

        w.Press("Settings Button");
        Assert.True(SettingsWorld.Shows(w.Sound.OnOffImage[0]));
        Assert.True(w.Press("Close Button"));
        Assert.False(SettingsWorld.Shows(w.Panel));
    }

    [Fact]
    public void Sound_off_silences_at_once_is_saved_and_the_next_scene_and_the_next_launch_start_silent()
    {
        using var dir = new TemporaryDirectory();
        var w = new SettingsWorld(dir.Path);
        w.Press("Settings Button");
        Assert.True(w.Press("Sound Switch"));

        Assert.Equal(0f, w.Engine.Audio.ListenerVolume);
        Assert.False(w.Sound.IsSoundOn);
        // The fallback is 1, the opposite of the expected value, so a key that was never written
        // fails the check. The read of 1 at the end uses 0 for the same reason.
        Assert.Equal(0, w.Engine.Prefs.GetInt(SavedKeys.Sound, 1));
        Assert.False(SettingsWorld.Shows(w.Sound.OnOffImage[0]));
        Assert.True(SettingsWorld.Shows(w.Sound.OnOffImage[1]));

        w.Engine.Audio.ListenerVolume = 1f;     // whatever the volume was, a new scene takes the saved choice
        w.World.StartLevel(2);
        Assert.Equal(0f, w.Engine.Audio.ListenerVolume);
        w.World.Quit();

        // A second world on the same directory acts as the next launch; it shares nothing with the
        // first but the saved data.
        var next = new SettingsWorld(dir.Path);
        Assert.Equal(0f, next.Engine.Audio.ListenerVolume);
        next.Press("Settings Button");
        Assert.True(SettingsWorld.Shows(next.Sound.OnOffImage[1]));
        next.Press("Sound Switch");
        Assert.Equal(1f, next.Engine.Audio.ListenerVolume);
        Assert.Equal(1, next.Engine.Prefs.GetInt(SavedKeys.Sound, 0));
    }

    /// <summary>
    /// With presets supported the cue arrives by its preset name; without them the same call falls
    /// back to a plain Vibrate, recorded as "vibrate".
    /// </summary>
    [Theory]
    [InlineData(true, "Success")]
    [InlineData(false, "vibrate")]
    public void Vibration_off_stops_every_haptic_cue_and_is_saved_until_switched_back_on(bool presets, string cue)
    {
        using var dir = new TemporaryDirectory();
        var w = new SettingsWorld(dir.Path, presets);
        HapticCue.Play(w.Engine, HapticPreset.Success);
        Assert.Equal([cue], w.Haptics.Calls);

        w.Press("Settings Button");
        Assert.True(w.Press("Vibration Switch"));
        Assert.False(w.Engine.Vibration.IsOn);
        Assert.Equal(0, w.Engine.Prefs.GetInt(SavedKeys.Vibration, 1));
        Assert.True(SettingsWorld.Shows(w.Vibration.OnOffImage[1]));
        HapticCue.Play(w.Engine, HapticPreset.Success);
        HapticCue.Play(w.Engine, HapticPreset.Selection);
        // Still the one call from before the switch was pressed, so neither of the two later cues
        // got through.
        Assert.Single(w.Haptics.Calls);
        w.World.Quit();

        // A new launch reads the saved choice when the switch is created.
        var next = new SettingsWorld(dir.Path, presets);
        // Turned on by hand so that the check after StartLevel can pass only if the level reads
        // the saved off value again.
        next.Engine.Vibration.IsOn = true;
        next.World.StartLevel(1);
        Assert.False(next.Engine.Vibration.IsOn);
        HapticCue.Play(next.Engine, HapticPreset.Success);
        Assert.Empty(next.Haptics.Calls);

        next.Press("Settings Button");
        next.Press("Vibration Switch");
        HapticCue.Play(next.Engine, HapticPreset.Success);
        // The list was empty just before, so one entry shows both that cues play again and that
        // pressing the switch adds no cue of its own.
        Assert.Equal([cue], next.Haptics.Calls);
    }

    [Fact]
    public void The_panel_counts_as_closed_again_once_the_settings_button_is_enabled_anew()
    {
        var w = new SettingsWorld();
        w.Press("Settings Button");
        var menus = w.Engine.Objects.FindFirst<MenuManager>()!;
        // The panel is left open here and never closed by a press; leaving the game screen and
        // coming back must reset the open flag by itself.
        menus.PauseGame();
        menus.StartGame();
        w.World.Frames(1);
        Assert.False(w.Switch.IsSettingsOpen);
    }
}
