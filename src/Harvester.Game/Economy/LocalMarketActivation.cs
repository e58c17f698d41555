using Harvester.Game.Ads;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>
/// The local market's activation in the local farm menu: a rewarded video, or once ever for free, opens the
/// market for the rest of the level and sells the storage at once.
/// </summary>
public sealed class LocalMarketActivation : Component
{
    public const string Placement = Placements.ActivateLocalMarket;

    public SceneObject? AdBlockerImage;
    public bool IsAdWatched;
    /// <summary>The once-ever free button and the market it opens, set by the scene builder.</summary>
    public FreeLocalMarketButton? FirstFree;
    public LocalMarket? LocalMarket;

    /// <summary>The start-up scene's ad gateway, which outlives every level.</summary>
    private IAdGateway ads = null!;

    protected override void Created() => ads = Engine.Game.Ads;

    /// <summary>Press handler: the free button activates at once; the ad button asks for a video until activated.</summary>
    public void WatchAdToOpenLocalFarm(bool isFree)
    {
        if (isFree)
        {
            AdWatched(true);
            return;
        }
        if (IsAdWatched) return;
        ads.ShowRewarded(Placement);
    }

    /// <summary>The activation itself; a failed video activates nothing.</summary>
    public void AdWatched(bool success)
    {
        if (success)
        {
            Engine.Prefs.SetInt(SavedKeys.FirstFreeLocalMarket, 1);
            FirstFree?.FirstFreeUsed();
            IsAdWatched = true;
            AdBlockerImage?.SetActive(true);
            var market = LocalMarket;
            if (market is not null)
            {
                market.ShopPermanentOpen = true;
                market.SellInSmallMarket();
            }
        }
        Engine.Level.IsUpgrading = false;
    }
}
