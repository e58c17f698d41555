/*
 * Presses buttons wired straight to methods of the reports, the menu manager and the power-ups,
 * and checks the effect on the running game. The first two tests boot the game and let 12 frames
 * pass to reach level 1; the third starts in a power-ups world with a magnet already taken.
 */
using Harvester.Game.Analytics;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.PowerUps;
using Harvester.Game.Tests.PowerUps;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Menus;

/// <summary>
/// Entry points a screen may bind to a button although none of the built screens does yet: each is bound
/// to a fresh button the way a builder binds one, and pressed.
/// </summary>
public class ButtonEntryPointTests
{
    private static Button BoundButton(GameWorld world, Action entryPoint)
    {
        var button = world.Engine.CreateObject("Bound Button").AddComponent<Button>();
        button.AddClickHandler(entryPoint);
        return button;
    }

    [Fact]
    public void The_shop_click_report_sends_its_design_event()
    {
        var world = new GameWorld();
        world.Boot();
        world.Frames(12);
        // Start-up reports events of its own; clearing them lets the check demand exactly one.
        world.Analytics.Events.Clear();

        Assert.True(BoundButton(world, world.Engine.Game.Reports.SendShopClickedEvent).Click());

        Assert.Equal(["design af_shop_click"], world.Analytics.Events);
    }

    [Fact]
    public void Back_to_the_main_menu_goes_through_the_start_up_scene_to_the_level_being_played()
    {
        var world = new GameWorld();
        world.Boot();
        world.Frames(12);
        var engine = world.Engine;
        Assert.Equal(BuildIndex.OfLevel(1), engine.ActiveSceneIndex);
        var loaded = new List<int>();
        // Subscribed only after the first level is up, so loaded[0] is the first scene loaded by
        // the press.
        engine.SceneLoaded += loaded.Add;

        BoundButton(world, engine.Objects.FindFirst<MenuManager>()!.BackToMainMenu).Click();
        world.Frames(12);

        // The game ends in the level it started from, so only the recorded list shows that it went
        // through the start-up scene.
        Assert.Equal(BuildIndex.Startup, loaded[0]);
        Assert.Equal(BuildIndex.OfLevel(1), engine.ActiveSceneIndex);
    }

    [Fact]
    public void Halting_the_power_ups_stops_their_clocks_until_the_station_lets_them_go()
    {
        var w = new PowerUpsWorld();
        w.PowerUps.Take(PowerUpType.All[PowerUpType.Magnet]);
        w.World.Frames(1);

        BoundButton(w.World, w.PowerUps.HaltPowerUps).Click();
        // Read after the halt, so exact equality 100 frames later proves that the clock stood
        // still while the magnet stayed in force.
        float left = w.PowerUps.Timers[PowerUpType.Magnet];
        w.World.Frames(100);
        Assert.Equal(left, w.PowerUps.Timers[PowerUpType.Magnet]);
        Assert.True(w.PowerUps.InForce[PowerUpType.Magnet]);

        w.PowerUps.CheckForActivePowerUps();
        w.World.Frames(1);
        Assert.True(w.PowerUps.Timers[PowerUpType.Magnet] < left);
    }
}
