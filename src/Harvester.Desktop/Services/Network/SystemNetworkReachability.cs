using System.Diagnostics;
using System.Net.NetworkInformation;
using Harvester.Desktop.CommandLine;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Network;

/// <summary>
/// Reachability from the operating system's network interfaces: any interface that is up and not a
/// loopback counts as a local area network. The answer is kept for a second, since the game may ask often
/// and reading the interfaces is not free.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(1);

    private readonly Func<bool> anyInterfaceUp;
    private readonly Func<TimeSpan> now;
    private TimeSpan readAt;
    private bool hasAnswer;
    private NetworkReachability answer;

    public SystemNetworkReachability(ILog log)
        : this(InterfacesOf(log), static () => Stopwatch.GetElapsedTime(StartTimestamp))
    {
    }

    internal SystemNetworkReachability(Func<bool> anyInterfaceUp, Func<TimeSpan> now)
    {
        this.anyInterfaceUp = anyInterfaceUp;
        this.now = now;
    }

    private static readonly long StartTimestamp = Stopwatch.GetTimestamp();

    /// <summary>What --network asks for: the system's answer, or a fixed one.</summary>
    public static INetworkReachability For(NetworkMode mode, ILog log) => mode switch
    {
        NetworkMode.Online => new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork),
        NetworkMode.Offline => new FixedNetworkReachability(NetworkReachability.NotReachable),
        _ => new SystemNetworkReachability(log),
    };

    public NetworkReachability Reachability
    {
        get
        {
            var t = now();
            if (!hasAnswer || t - readAt >= CacheTime)
            {
                answer = anyInterfaceUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                readAt = t;
                hasAnswer = true;
            }
            return answer;
        }
    }

    // The failure is told once per reachability, so that each game's own log has it.
    private static Func<bool> InterfacesOf(ILog log)
    {
        int enumerationFailed = 0;
        return () => AnyInterfaceUp(log, ref enumerationFailed);
    }

    private static bool AnyInterfaceUp(ILog log, ref int enumerationFailed)
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            }
            return false;
        }
        catch (NetworkInformationException e)
        {
            // A system that will not list its interfaces must not lock the player out of the game.
            if (Interlocked.Exchange(ref enumerationFailed, 1) == 0)
            {
                log.Warning($"The network interfaces cannot be read ({e.Message}); the network is taken as reachable.");
            }
            return true;
        }
    }
}
