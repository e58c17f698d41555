/*
 * Checks that two independent reasons to pause, a rewarded video and a lost connection, do not
 * cancel each other. Started builds a world with a loaded video and a network the test can switch,
 * and Gate adds the connectivity gate to it. The tests overlap the two pauses in different orders
 * and use AssertFrozen to see whether game time moves. Create the gate after the network state is
 * set, because it polls at once.
 */
using Harvester.Desktop.Services.Ads;
using Harvester.Game.Flow;
using Harvester.Platform.Services;
using Harvester.Platform.UI;

namespace Harvester.Desktop.Tests.Services;

/// <summary>The rewarded video and the connectivity gate each hold their own pause; play runs only when neither does.</summary>
public class PauseOwnershipTests
{
    private static (ServicesWorld World, LocalAdService Ads, FixedNetworkReachability Network) Started()
    {
        var world = new ServicesWorld();
        var network = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // Replaces the world's own network service before a gate exists, so the gate's first poll
        // already sees the switchable one.
        world.Engine.Services.Network = network;
        var ads = world.Services.Ads;
        ads.Start("b2c9f0e3a");
        ads.SetPauseGame(true);
        world.RunFor(LocalAdService.LoadSeconds + 0.1);
        return (world, ads, network);
    }

    private static ConnectivityGate Gate(ServicesWorld world)
    {
        var overlay = world.Engine.CreateObject("Gate Overlay");
        overlay.SetActive(false);
        var o = world.Engine.CreateObject("Gate");
        // The object stays inactive while the gate's fields are filled in, so the gate does not
        // start with its panels and button unset. Activating it at the end starts it.
        o.SetActive(false);
        var gate = o.AddComponent<ConnectivityGate>();
        gate.Canvas = overlay;
        gate.NoInternetConnectionPanel = world.Engine.CreateObject("No Connection");
        gate.SearchInternetConnectionPanel = world.Engine.CreateObject("Searching");
        gate.RetryButton = world.Engine.CreateObject("Retry").AddComponent<Button>();
        o.SetActive(true);
        return gate;
    }

    /// <summary>
    /// Runs three frames itself, so it also moves the world on a little. It checks both the scale
    /// and the elapsed time, which must be exactly equal when frozen.
    /// </summary>
    private static void AssertFrozen(ServicesWorld world, bool frozen)
    {
        double before = world.Engine.Time.Elapsed;
        world.Frames(3);
        Assert.Equal(frozen ? 0f : 1f, world.Engine.Time.TimeScale);
        Assert.Equal(frozen, world.Engine.Time.Elapsed == before);
    }

    [Fact]
    public void A_video_that_ends_after_the_connection_dropped_leaves_play_frozen_until_the_retry()
    {
        var (world, ads, network) = Started();
        using var _ = world;
        var gate = Gate(world); // polls now, then every 5 s
        world.RunFor(2);
        ads.ShowRewardedVideo("coin");
        world.RunFor(0.5);
        network.Reachability = NetworkReachability.NotReachable;
        // The gate's next poll is due 5 s after its first, and 2 + 0.5 + 3 = 5.5 s have now
        // passed. The video has played for only 3.5 s, so both pauses are held.
        world.RunFor(3);
        Assert.True(gate.IsBlocking);
        Assert.True(ads.IsShowing);

        // The video ends here and releases its pause, which leaves only the gate's.
        world.RunFor(LocalAdService.VideoSeconds);
        Assert.False(ads.IsShowing);
        AssertFrozen(world, true);

        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The click starts a search, and the gate lifts only after SearchSeconds, even though the
        // network is already back.
        gate.OnClickCheckButton();
        world.RunFor(ConnectivityGate.SearchSeconds + 0.1);
        Assert.False(gate.IsBlocking);
        AssertFrozen(world, false);
    }

    [Fact]
    public void A_video_shown_over_the_gate_leaves_play_frozen_when_it_ends()
    {
        var (world, ads, network) = Started();
        using var _ = world;
        // Set before the gate is created, so its first poll blocks play and the video opens on top
        // of that.
        network.Reachability = NetworkReachability.NotReachable;
        var gate = Gate(world);
        ads.ShowRewardedVideo("coin");
        world.RunFor(LocalAdService.VideoSeconds + 0.1);
        Assert.False(ads.IsShowing);
        Assert.True(gate.IsBlocking);
        AssertFrozen(world, true);
    }

    [Fact]
    public void A_retry_that_finds_the_connection_during_a_video_leaves_play_frozen_until_the_video_ends()
    {
        var (world, ads, network) = Started();
        using var _ = world;
        network.Reachability = NetworkReachability.NotReachable;
        var gate = Gate(world);
        ads.ShowRewardedVideo("coin");
        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        gate.OnClickCheckButton();
        // The search must finish while the video holds the scale at 0, so it cannot depend on game
        // time. It also ends before the video does, as the asserts below require.
        world.RunFor(ConnectivityGate.SearchSeconds + 0.1);

        Assert.False(gate.IsBlocking);
        Assert.True(ads.IsShowing);
        AssertFrozen(world, true);
        world.RunFor(LocalAdService.VideoSeconds);
        AssertFrozen(world, false);
    }
}
