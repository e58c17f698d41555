/*
 * Checks how the reachability service answers in its forced and automatic modes. The caching test
 * passes in its own interface reader and clock, so it controls both the state and the time. The
 * last test compares the automatic mode with the real interfaces of the machine.
 */
using System.Net.NetworkInformation;
using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Services.Network;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

public class NetworkReachabilityTests
{
    [Theory]
    [InlineData(NetworkMode.Online, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkMode.Offline, NetworkReachability.NotReachable)]
    public void A_forced_mode_always_answers_the_same(NetworkMode mode, NetworkReachability expected)
    {
        var network = SystemNetworkReachability.For(mode, new MemoryLog());

        Assert.Equal(expected, network.Reachability);
        Assert.Equal(expected, network.Reachability);
    }

    [Fact]
    public void Auto_follows_the_interfaces_and_reads_them_at_most_once_a_second()
    {
        bool up = true;
        int reads = 0;
        var now = TimeSpan.Zero;
        // The reader counts its calls, and the clock returns the local variable, so adding to now
        // moves the service's time.
        var network = new SystemNetworkReachability(() => { reads++; return up; }, () => now);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, network.Reachability);
        up = false;
        // At 0.9 s the cached answer still holds, although the interface is already down.
        now += TimeSpan.FromSeconds(0.9);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, network.Reachability);
        Assert.Equal(1, reads);

        // 0.9 + 0.1 makes exactly 1 s, which is already enough for a new read.
        now += TimeSpan.FromSeconds(0.1);
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void Auto_answers_what_the_machines_interfaces_say_without_a_warning()
    {
        var log = new MemoryLog();
        var network = SystemNetworkReachability.For(NetworkMode.Auto, log);

        // Works out the expected answer on its own: some interface other than loopback must be up.
        // The result therefore holds on machines with or without a network.
        bool anyUp = NetworkInterface.GetAllNetworkInterfaces()
            .Any(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        Assert.Equal(anyUp ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, network.Reachability);
        Assert.Empty(log.Lines);
    }
}
