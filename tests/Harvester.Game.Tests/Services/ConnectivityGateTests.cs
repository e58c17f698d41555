/*
 * Checks the gate that stops play while there is no internet connection. Each test launches level
 * 1 through ServicesWorld, changes the fake network's Reachability and steps time; AssertBlocked
 * then reads the two signs of a block, the gate's canvas and a time scale of 0. While play runs,
 * the gate finds a loss by itself within 5 seconds. Once it blocks, a returning connection is
 * noticed only through a retry, which searches for about 2 seconds and then either frees the game
 * or shows the no-connection panel again.
 */
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Analytics;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Services;

public class ConnectivityGateTests
{
    private static (ServicesWorld S, ConnectivityGate Gate) Launch(bool online)
    {
        var s = new ServicesWorld();
        // Set before the launch, so the gate meets this state at its first check. Carrier data
        // here and the local network in later steps both count as online.
        s.Network.Reachability = online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        s.LaunchToLevel(1);
        return (s, s.World.Engine.Objects.FindFirst<ConnectivityGate>()!);
    }

    private static void AssertBlocked(ServicesWorld s, ConnectivityGate gate, bool blocked)
    {
        Assert.Equal(blocked, gate.Canvas!.ActiveSelf);
        // The scale must be exactly 0 or 1, so a block that shows its canvas without freezing the
        // game fails here too.
        Assert.Equal(blocked ? 0f : 1f, s.World.Engine.Time.TimeScale);
    }

    [Fact]
    public void Starting_offline_blocks_at_once_and_only_a_retry_lets_play_resume()
    {
        var (s, gate) = Launch(online: false);
        AssertBlocked(s, gate, true); // the level's own time scale 1 does not undo the block
        Assert.True(gate.NoInternetConnectionPanel!.ActiveSelf);

        s.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The connection is back, but ten seconds without a retry must change nothing.
        s.RunSeconds(10);
        AssertBlocked(s, gate, true);

        Assert.True(gate.RetryButton!.Click());
        Assert.True(gate.SearchInternetConnectionPanel!.ActiveSelf);
        Assert.False(gate.NoInternetConnectionPanel.ActiveSelf);
        s.RunSeconds(1.9);
        AssertBlocked(s, gate, true);
        // 1.9 + 0.12 = 2.02 s, just past the 2 s search. The search ends although the time scale
        // is 0, so its wait cannot be counted in scaled game time.
        s.RunSeconds(0.12);
        AssertBlocked(s, gate, false);
        Assert.False(gate.SearchInternetConnectionPanel.ActiveSelf);
        Assert.True(gate.NoInternetConnectionPanel.ActiveSelf); // ready for the next loss
    }

    [Fact]
    public void Labels_behind_a_gate_up_from_the_start_show_the_saved_values()
    {
        var s = new ServicesWorld();
        s.Network.Reachability = NetworkReachability.NotReachable;
        s.World.Engine.ProtectedPrefs.SetInt(SavedKeys.Capacity, 2);
        s.World.Engine.ProtectedPrefs.SetInt(SavedKeys.Coin, 750);
        s.LaunchToLevel(1);
        s.RunSeconds(2);
        Assert.Equal(0f, s.World.Engine.Time.TimeScale);
        // Capacity level 2 holds 200, so an empty bin reads 0/200. The labels have to be filled in
        // even though the game has been frozen from the start.
        Assert.Equal("0/200", s.World.Engine.Objects.FindFirst<BinCapacityBar>()!.FillText!.Text);
        Assert.Equal("750", s.World.Engine.Objects.FindFirst<CoinCounter>()!.SceneObject.GetComponent<Harvester.Platform.UI.TextLabel>()!.Text);
    }

    [Fact]
    public void The_gate_takes_the_keys_from_the_screens_behind_it_and_enter_retries()
    {
        var (s, gate) = Launch(online: false);
        var menus = s.World.Engine.Objects.FindFirst<MenuManager>()!;
        menus.PauseGame();
        s.World.Frames(1);
        // Pausing opens a screen with buttons of its own, yet the focus must stay on the gate's
        // retry.
        Assert.Same(gate.RetryButton, s.World.Engine.Ui.Focus.Focused);
        s.World.Tap("downArrow"); // the pause screen's buttons are out of reach behind the gate
        Assert.Same(gate.RetryButton, s.World.Engine.Ui.Focus.Focused);
        s.World.Tap("enter");
        Assert.True(gate.SearchInternetConnectionPanel!.ActiveSelf);
        Assert.Null(s.World.Engine.Ui.Focus.Focused); // nothing to press while it searches
    }

    [Theory]
    [InlineData("key escape", MenuScreen.InGame)]
    [InlineData("key escape", MenuScreen.Pause)]
    [InlineData("key escape", MenuScreen.Shop)]
    [InlineData("key tab", MenuScreen.InGame)]
    [InlineData("pad start", MenuScreen.InGame)]
    [InlineData("pad start", MenuScreen.Pause)]
    [InlineData("pad buttonEast", MenuScreen.Map)]
    [InlineData("pad select", MenuScreen.InGame)]
    public void Back_and_pause_do_nothing_behind_the_gate_which_keeps_the_focus_on_its_retry(string control, MenuScreen screen)
    {
        var (s, gate) = Launch(online: false);
        var menus = s.World.Engine.Objects.FindFirst<MenuManager>()!;
        menus.SelectMenu(screen);
        s.World.Frames(1);
        var keys = new Harvester.Game.Tests.Flow.PadAndKeys(s.World);
        // Each row is a device and a control name with one space between them; "key" goes to the
        // keyboard and any other device word to the gamepad.
        var (device, name) = (control.Split(' ')[0], control.Split(' ')[1]);

        if (device == "key") keys.Key(name);
        else keys.Button(name);

        Assert.Equal(screen, menus.CurrentState);
        AssertBlocked(s, gate, true);
        Assert.Same(gate.RetryButton, s.World.Engine.Ui.Focus.Focused);
    }

    [Fact]
    public void A_retry_while_still_offline_returns_to_the_no_connection_panel()
    {
        var (s, gate) = Launch(online: false);
        // Calls the handler directly instead of clicking the button; the network is still
        // unreachable when the 2 s search ends.
        gate.OnClickCheckButton();
        s.RunSeconds(2.02);
        AssertBlocked(s, gate, true);
        Assert.True(gate.NoInternetConnectionPanel!.ActiveSelf);
        Assert.False(gate.SearchInternetConnectionPanel!.ActiveSelf);
    }

    [Fact]
    public void Losing_the_connection_during_play_freezes_the_game_within_5_seconds_until_a_retry()
    {
        var (s, gate) = Launch(online: true);
        s.RunSeconds(3.3);
        AssertBlocked(s, gate, false);

        s.Network.Reachability = NetworkReachability.NotReachable;
        // RunUntil stops as soon as the canvas shows, so the test passes wherever within the 5 s
        // the gate's check falls.
        Assert.True(s.World.Host.RunUntil(() => gate.Canvas!.ActiveSelf, 5.0));
        AssertBlocked(s, gate, true);

        s.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // 12 s is more than twice the 5 s limit for noticing a loss, so a check that went on while
        // blocked would have freed the game by now.
        s.RunSeconds(12);
        AssertBlocked(s, gate, true); // no polling while blocked
    }

    [Fact]
    public void One_gate_serves_every_level_and_keeps_a_new_level_frozen_while_it_blocks()
    {
        var (s, gate) = Launch(online: false);
        s.World.Engine.LoadScene(BuildIndex.OfLevel(2));
        s.World.Frames(2);
        Assert.Equal(BuildIndex.OfLevel(2), s.World.Engine.ActiveSceneIndex);
        // The same object outlives the scene change, and its block must survive the new level's
        // start.
        Assert.Same(gate, s.World.Engine.Objects.FindFirst<ConnectivityGate>());
        AssertBlocked(s, gate, true);

        // Online again and through a retry: the next level still notices a later loss.
        s.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        gate.OnClickCheckButton();
        s.RunSeconds(2.02);
        s.World.Engine.LoadScene(BuildIndex.OfLevel(3));
        s.World.Frames(2);
        // Shows that the freed state also carries over to a new level, before the connection is
        // cut again.
        AssertBlocked(s, gate, false);
        s.Network.Reachability = NetworkReachability.NotReachable;
        Assert.True(s.World.Host.RunUntil(() => gate.Canvas!.ActiveSelf, 5.0));
    }
}
