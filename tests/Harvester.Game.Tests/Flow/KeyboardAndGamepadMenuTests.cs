/*
 * Plays the menus with keys and a gamepad only, checking which button has the focus after each
 * press and which screen is open. A shared set-up starts a level with a chosen amount of finished
 * progress and returns the world, its menu manager and an input helper that presses controls and
 * names the focused button. In plain play nothing has the focus, so the arrows stay free for
 * driving, while an opened menu gives it to one of its buttons. Closing a panel returns the focus
 * to the button that opened it. One test also measures that focused screens allocate no memory per
 * frame.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.Upgrades;

namespace Harvester.Game.Tests.Flow;

/// <summary>The pause screen, the level map and the upgrade shop played with keys and a gamepad only.</summary>
public class KeyboardAndGamepadMenuTests
{
    /// <summary>
    /// The finished level is stored before the level starts, because it decides which entries of
    /// the map are playable. The one frame afterwards lets the menus come up before the first key
    /// press.
    /// </summary>
    private static (GameWorld World, MenuManager Menus, PadAndKeys Input) Level(int level = 1, int finished = 0)
    {
        var world = new GameWorld();
        world.Engine.ProtectedPrefs.SetInt(SavedKeys.FinishedLevel, finished);
        world.StartLevel(level);
        world.Frames(1);
        return (world, world.Engine.Objects.FindFirst<MenuManager>()!, new PadAndKeys(world));
    }

    [Fact]
    public void The_pause_screen_with_the_keyboard()
    {
        var (world, menus, keys) = Level();
        Assert.Null(keys.Focused); // plain play: no focus, the arrows are free for driving

        keys.Key("escape");
        Assert.Equal(MenuScreen.Pause, menus.CurrentState);
        Assert.Equal("Resume Button", keys.Focused);
        keys.Key("downArrow");
        Assert.Equal("Pause Settings Button", keys.Focused);
        keys.Key("downArrow");
        Assert.Equal("Quit Button", keys.Focused);
        keys.Key("tab"); // round the end
        Assert.Equal("Resume Button", keys.Focused);

        // The settings panel over the pause screen takes the focus; Esc closes it and the focus comes back.
        keys.Key("downArrow");
        keys.Key("enter");
        var panel = world.Engine.Objects.FindByName(SettingsPanelBuilder.PanelName)!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(SettingsPanelBuilder.PanelName, keys.FocusedParent);
        // Escape closes only the topmost layer: the settings panel goes and the pause screen under
        // it stays. A further escape would leave the pause screen.
        keys.Key("escape");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(MenuScreen.Pause, menus.CurrentState);
        Assert.Equal("Pause Settings Button", keys.Focused);

        keys.Key("upArrow");
        keys.Key("space");
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
        Assert.Null(keys.Focused);

        keys.Key("escape");
        keys.Key("escape"); // back from the pause screen, as before
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
    }

    [Fact]
    public void The_game_screen_buttons_take_the_focus_only_when_asked_for()
    {
        var (world, menus, keys) = Level();
        keys.Key("upArrow");
        keys.Key("enter");
        Assert.Null(keys.Focused); // arrows and Enter leave the game alone

        keys.Key("tab");
        var focused = world.Engine.Ui.Focus.Focused;
        Assert.NotNull(focused);
        Assert.Same(menus.Menus[MenuScreen.InGame], world.Engine.Ui.Focus.Scope!.SceneObject);
        // The number of buttons ahead of the pause button is not fixed here, so Tab is pressed
        // until it is reached. The limit of 12 keeps the loop from running forever; if the button
        // is never reached, the check for the pause screen fails.
        for (int i = 0; i < 12 && keys.Focused != "Pause Button"; i++) keys.Key("tab");
        keys.Key("enter");
        Assert.Equal(MenuScreen.Pause, menus.CurrentState);
        keys.Key("escape");
        Assert.Null(keys.Focused); // back in play, the game's buttons are left again

        keys.Key("tab");
        keys.Key("escape"); // the first back leaves the buttons, the second pauses
        Assert.Null(keys.Focused);
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
        keys.Key("escape");
        Assert.Equal(MenuScreen.Pause, menus.CurrentState);

        var pad = new PadAndKeys(world);
        // The pause screen is open at this point, so Start resumes the game, and Select then
        // begins from plain play with no focus.
        pad.Button("start");
        pad.Button("select"); // Select steps in as Tab does
        Assert.NotNull(pad.Focused);
        pad.Button("buttonEast");
        Assert.Null(pad.Focused);
    }

    [Fact]
    public void The_pause_screen_with_the_gamepad()
    {
        var (world, menus, pad) = Level();
        pad.Button("buttonEast"); // B on the game itself is no pause: Start is
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);

        pad.Button("start");
        Assert.Equal(MenuScreen.Pause, menus.CurrentState);
        // The two numbers are the horizontal and vertical push, with -1 vertical meaning down. The
        // D-pad and the left stick move the focus alike, one button a push.
        pad.Push("dpad", 0f, -1f);
        Assert.Equal("Pause Settings Button", pad.Focused);
        pad.Push("leftStick", 0f, -1f);
        Assert.Equal("Quit Button", pad.Focused);
        pad.Push("leftStick", 0f, 1f);
        pad.Button("buttonSouth");
        var panel = world.Engine.Objects.FindByName(SettingsPanelBuilder.PanelName)!;
        Assert.Equal(SettingsPanelBuilder.PanelName, pad.FocusedParent);
        pad.Button("buttonEast");
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Pause Settings Button", pad.Focused);

        pad.Button("start");
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
        pad.Button("start");
        pad.Button("buttonEast");
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
        // Going back several times, even from the game screen itself, must not end in a request to
        // quit the application.
        Assert.False(world.Engine.QuitRequested);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause()
    {
        // With 30 levels finished and the map opening at 20, there are playable entries well
        // beyond the ones the held key can reach.
        var (world, menus, keys) = Level(level: 20, finished: 30);
        menus.MapMenu();
        world.Frames(1);
        Assert.Equal("Level 20", keys.Focused);
        // Held down directly through the keyboard, since the test has to decide itself how many
        // frames pass before the release.
        world.Engine.Input.Keyboard.SetKey("rightArrow", true);
        world.Frames(1);
        Assert.Equal("Level 21", keys.Focused);
        world.Frames(10); // 0.2 s: not yet
        Assert.Equal("Level 21", keys.Focused);
        world.Frames(25); // 0.7 s held: the repeat has started
        world.Engine.Input.Keyboard.SetKey("rightArrow", false);
        world.Frames(1);
        // Reads the number out of the name, so "Level 24" gives 24. A range is accepted because
        // the exact frame of each repeat is not the point; at least two further steps must have
        // followed the first.
        Assert.InRange(int.Parse(keys.Focused!["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture), 23, 25);
    }

    [Fact]
    public void The_map_with_the_keyboard_collects_the_bonus_walks_the_playable_levels_in_view_and_starts_one()
    {
        var (world, menus, keys) = Level(level: 7, finished: 7);
        // Marks the level as completed before the map opens, so that the map shows the results and
        // the bonus first.
        world.Engine.Objects.FindFirst<GameManager>()!.IsGameFinished = true;
        menus.MapMenu(); // the finish zone opens it
        world.Frames(1);
        var map = world.Engine.Objects.FindFirst<LevelMapScroller>()!;

        // The level's results first, then its bonus: the pop-up holds the focus until it is collected.
        Assert.Equal(LevelResultsBuilder.NextButtonName, keys.Focused);
        keys.Key("enter");
        Assert.Equal(CoinPopUpBuilder.ButtonName, keys.Focused);
        // Copied as a number before the claim, so that the 100 coins can be checked against
        // whatever the balance was.
        int coins = world.Engine.Wallet.Balance;
        keys.Key("enter");
        Assert.Equal(coins + 100, (int)world.Engine.Wallet.Balance);

        Assert.Equal("Level 8", keys.Focused); // the next level, where the map opened
        // A locked level takes the focus too, comes into view, and answers Enter with the locked sound only.
        keys.Key("rightArrow");
        Assert.Equal("Level 9", keys.Focused);
        world.Frames(30);
        // Scroll positions count from 0, so level 9 stands at 8 steps. Thirty frames give the map
        // time to glide there.
        Assert.Equal(8 * LevelMapScroller.Step, map.ScrollPosition, 4);
        // Pressed by hand for a single frame, because the sound can be read only in the frame that
        // asked for it.
        world.Engine.Input.Keyboard.SetKey("enter", true);
        world.Frames(1);
        Assert.Contains(world.Engine.Audio.OneShotsThisFrame, shot => shot.Clip.Name == "locked");
        world.Engine.Input.Keyboard.SetKey("enter", false);
        world.Frames(2);
        // Two more frames pass and level 7 is still loaded, so Enter on a locked entry starts no
        // level.
        Assert.Equal(BuildIndex.OfLevel(7), world.Engine.ActiveSceneIndex);
        // Four steps left from level 9 lead to level 5, which is index 4 and so stands at 4 steps.
        for (int i = 0; i < 4; i++) keys.Key("leftArrow");
        Assert.Equal("Level 5", keys.Focused);
        world.Frames(60);
        Assert.Equal(4 * LevelMapScroller.Step, map.ScrollPosition, 4); // scrolled into view and settled there
        Assert.Equal(4 / 39f, map.Scrollbar!.Value, 2);
        Assert.Equal(1f, world.Engine.Game.LevelParts!.Hud.MapEntries[4].Transform.LocalScale.X, 2); // level 5's entry is the enlarged one

        // Down leaves the row of levels for the close button, and up must return to the level left
        // behind, not to the one where the map opened.
        keys.Key("downArrow");
        Assert.Equal("Close Button", keys.Focused);
        keys.Key("upArrow");
        Assert.Equal("Level 5", keys.Focused);
        keys.Key("enter");
        world.Frames(2);
        Assert.Equal(BuildIndex.OfLevel(5), world.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void The_map_with_the_gamepad_and_back_closes_it()
    {
        var (world, menus, pad) = Level(level: 3, finished: 5);
        menus.MapMenu();
        world.Frames(1);
        Assert.Equal("Level 3", pad.Focused);
        // The stick is not quite straight, 0.9 right and 0.1 up, and still counts as one step to
        // the right. With the D-pad push after it the focus goes from 3 to 5.
        pad.Push("leftStick", 0.9f, 0.1f);
        pad.Push("dpad", 1f, 0f);
        Assert.Equal("Level 5", pad.Focused);
        pad.Button("buttonEast");
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);

        menus.MapMenu();
        world.Frames(1);
        Assert.Equal("Level 3", pad.Focused); // each opening starts where the map opens
        // One step left from 3 makes level 2 the focus, which the button then starts.
        pad.Push("dpad", -1f, 0f);
        pad.Button("buttonSouth");
        world.Frames(2);
        Assert.Equal(BuildIndex.OfLevel(2), world.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void The_shop_with_the_keyboard_and_the_gamepad()
    {
        var (world, menus, input) = Level();
        // Enough for both purchases below, so that a falling balance can serve as the sign that
        // something was bought.
        world.Engine.Wallet.Balance = 5000;
        var harvester = world.Engine.Objects.FindWithTag(Tags.Player)!;
        // The harvester is placed in the upgrade zone, and the shop opens by itself in the frames
        // that follow, as it would for a player driving in.
        harvester.Transform.Position = world.Engine.Objects.FindByName(UpgradeStationBuilder.ZoneName)!.Transform.Position;
        world.Frames(2);
        Assert.Equal(MenuScreen.Shop, menus.CurrentState);

        var first = world.Engine.Ui.Focus.Focused!;
        var cards = new List<Harvester.Platform.UI.Button>();
        // Lists the buttons the focus can reach, in order: the first one has the focus when the
        // shop opens and Continue comes last.
        world.Engine.Ui.Focus.GetButtons(cards);
        Assert.Equal("Continue Button", cards[^1].Name);
        Assert.Same(cards[0], first);

        input.Key("rightArrow");
        var second = world.Engine.Ui.Focus.Focused!;
        Assert.NotSame(first, second);
        int before = world.Engine.Wallet.Balance;
        input.Key("enter");
        Assert.True(world.Engine.Wallet.Balance < before); // bought with the keyboard
        // The purchase animation is given time to finish before the next button press.
        world.Frames(30); // the upgrade's pop

        input.Push("dpad", -1f, 0f);
        Assert.Same(first, world.Engine.Ui.Focus.Focused);
        // Taken again after the first purchase, so the gamepad's purchase is measured on its own.
        before = world.Engine.Wallet.Balance;
        input.Button("buttonSouth");
        Assert.True(world.Engine.Wallet.Balance < before); // and with the gamepad
        world.Frames(30);

        input.Button("buttonEast"); // back: continue to the game
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
        Assert.True(world.Engine.Level.IsControllable);
    }

    [Theory]
    [InlineData(MenuScreen.Pause, false)]
    [InlineData(MenuScreen.Shop, true)]
    [InlineData(MenuScreen.Map, true)]
    public void A_menu_screen_with_its_focus_allocates_nothing_per_frame(MenuScreen screen, bool holdDirection)
    {
        var (world, menus, _) = Level(level: 5, finished: 30);
        menus.SelectMenu(screen);
        // These frames come before the measurement, so the work of opening the screen is not
        // counted as a cost per frame.
        world.Frames(40);
        // Held, the direction moves the focus every few frames: the moves allocate nothing either.
        if (holdDirection) world.Engine.Input.Keyboard.SetKey("rightArrow", true);
        world.Frames(40);
        // The lowest of five windows of ten frames is kept. A single stray allocation spoils only
        // one window and does no harm, but something allocated in every frame shows up in all five
        // and fails the test.
        long cleanest = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            // Counts only the memory allocated by this thread, so work done on other threads does
            // not enter the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frames(10);
            cleanest = Math.Min(cleanest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, cleanest);
    }

    [Fact]
    public void Enter_down_to_silence_hands_the_ring_to_the_volume_step_up_and_never_toggles_the_sound()
    {
        var (world, _, keys) = Level();
        var sound = world.Engine.Objects.FindFirst<SettingsButtonSwitch>()!.SoundSettings!;
        keys.Key("escape");
        keys.Key("downArrow");
        keys.Key("enter");
        Assert.Equal("Sound Switch", keys.Focused);
        keys.Key("tab");
        Assert.Equal("Volume Down Button", keys.Focused);
        // The tenth press is the one that must reach 0. Had an earlier one done so, the focus
        // would already be on the step up, and the remaining presses would have raised the volume
        // again.
        for (int i = 0; i < 10; i++) keys.Key("enter");
        Assert.Equal(0, sound.Volume);
        Assert.Equal("Volume Up Button", keys.Focused);
        keys.Key("enter");
        // The focus skips the sound switch when the volume reaches 0, so this last Enter raises
        // the volume to 10 and leaves the sound on.
        Assert.True(sound.IsSoundOn);
        Assert.Equal(10, sound.Volume);
    }

    [Fact]
    public void Tab_in_a_power_up_offer_reads_its_row_then_the_corner_close()
    {
        var (world, _, keys) = Level();
        // The offer is switched on directly, without playing up to it, and one frame lets the
        // focus move into it.
        world.Engine.Objects.All.First(o => o.Name == "Blade Offer").SetActive(true);
        world.Frames(1);
        Assert.Equal("Blade Offer", keys.FocusedParent);
        Assert.Equal("Free Button", keys.Focused);
        var order = new List<string>();
        // Three presses go once round the offer: from the free button, the last in its row, to the
        // close button, then to the start of the row, and back to where it began.
        for (int i = 0; i < 3; i++)
        {
            keys.Key("tab");
            order.Add(keys.Focused!);
        }
        Assert.Equal(["Close Button", "Ad Button", "Free Button"], order);
    }
}
