namespace Harvester.Game.Ads;

/// <summary>What an offering component needs of the ad manager: a rewarded video for a placement name.</summary>
public interface IRewardedAds
{
    void ShowRewarded(string placement);
}
