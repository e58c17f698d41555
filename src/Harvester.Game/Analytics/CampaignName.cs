namespace Harvester.Game.Analytics;

/// <summary>
/// An install campaign name: parts separated by "_", the first the user type, the second the requirement;
/// further parts are ignored.
/// </summary>
public readonly record struct CampaignName(string UserType, string? Requirement)
{
    /// <summary>The user type that marks an install from a rewarded campaign.</summary>
    public const string RewardUserType = "reward";

    /// <summary>Splits a campaign name; an empty name has no parts.</summary>
    public static CampaignName? Parse(string campaign)
    {
        if (campaign.Length == 0) return null;
        var parts = campaign.Split('_');
        return new CampaignName(parts[0], parts.Length >= 2 ? parts[1] : null);
    }
}
