using Harvester.Desktop.CommandLine;

namespace Harvester.Desktop.Services;

/// <summary>What the command line says about the local services.</summary>
public sealed record LocalServicesOptions
{
    public AdAvailability Ads { get; init; } = AdAvailability.Available;

    public NetworkMode Network { get; init; } = NetworkMode.Auto;

    /// <summary>The install campaign the first attribution service reports; null for an organic install.</summary>
    public string? Campaign { get; init; }

    public static LocalServicesOptions From(LaunchOptions options) => new()
    {
        Ads = options.Ads,
        Network = options.Network,
        Campaign = options.Campaign,
    };
}
