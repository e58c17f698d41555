using Harvester.Game;

namespace Harvester.Desktop.Services.Settings;

/// <summary>Keys and addresses of the outside services and the game's web pages: what a build for another account or server changes.</summary>
public sealed record ServiceSettings
{
    private static readonly GameSettings GameDefaults = new();

    public string AdAppKey { get; init; } = GameDefaults.AdAppKey;

    public string AttributionDevKey { get; init; } = GameDefaults.AttributionDevKey;

    public string AttributionAppId { get; init; } = GameDefaults.AttributionAppId;

    public string TimeServiceUri { get; init; } = GameDefaults.TimeServiceUri;

    public string PrivacyPolicyUri { get; init; } = GameDefaults.PrivacyPolicyUri;

    public string TermsUri { get; init; } = GameDefaults.TermsUri;

    /// <summary>The game's settings with these keys in them.</summary>
    public GameSettings ApplyTo(GameSettings settings) => settings with
    {
        AdAppKey = AdAppKey,
        AttributionDevKey = AttributionDevKey,
        AttributionAppId = AttributionAppId,
        TimeServiceUri = TimeServiceUri,
        PrivacyPolicyUri = PrivacyPolicyUri,
        TermsUri = TermsUri,
    };

    // The keys are secrets of the accounts: a record's generated ToString would print them into any log line.
    public override string ToString() => "ServiceSettings { (values withheld) }";
}
