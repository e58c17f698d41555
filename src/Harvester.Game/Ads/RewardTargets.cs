namespace Harvester.Game.Ads;

/// <summary>
/// The offers a rewarded video can pay, by placement, as their outcome handlers: an offer is here while it is
/// enabled and gone once it is disabled or destroyed. Of two offers of one placement the one added last is paid
/// (the one the player has just been shown); when it leaves, the other is the target again.
/// </summary>
public sealed class RewardTargets
{
    private readonly Dictionary<string, List<Action<bool>>> byPlacement = new(StringComparer.Ordinal);

    /// <summary>The handler a video for <paramref name="placement"/> pays now; null when no offer of it is enabled.</summary>
    public Action<bool>? Find(string placement) =>
        byPlacement.TryGetValue(placement, out var offers) && offers.Count > 0 ? offers[^1] : null;

    public void Add(string placement, Action<bool> outcome)
    {
        if (!byPlacement.TryGetValue(placement, out var offers))
        {
            offers = new List<Action<bool>>(1);
            byPlacement.Add(placement, offers);
        }
        offers.Remove(outcome);
        offers.Add(outcome);
    }

    public void Remove(string placement, Action<bool> outcome)
    {
        if (byPlacement.TryGetValue(placement, out var offers)) offers.Remove(outcome);
    }
}
