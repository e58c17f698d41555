namespace Harvester.Game.Ads;

/// <summary>
/// The offers a rewarded video can pay, by placement: an offer is here while it is enabled and gone once it is
/// disabled or destroyed. Of two enabled offers of one placement the one enabled last is paid (the one the
/// player has just been shown); when it leaves, the other is the target again.
/// </summary>
public sealed class RewardTargets
{
    private readonly Dictionary<string, List<RewardOffer>> byPlacement = new(StringComparer.Ordinal);

    /// <summary>The offer a video for <paramref name="placement"/> pays now; null when none is enabled.</summary>
    public RewardOffer? Find(string placement) =>
        byPlacement.TryGetValue(placement, out var offers) && offers.Count > 0 ? offers[^1] : null;

    internal void Join(RewardOffer offer)
    {
        if (!byPlacement.TryGetValue(offer.Placement, out var offers))
        {
            offers = new List<RewardOffer>(1);
            byPlacement.Add(offer.Placement, offers);
        }
        offers.Remove(offer);
        offers.Add(offer);
    }

    internal void Leave(RewardOffer offer)
    {
        if (byPlacement.TryGetValue(offer.Placement, out var offers)) offers.Remove(offer);
    }
}
