using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Ads;

/// <summary>
/// Adds an offer's outcome handler to the ad gateway's reward targets under its placement while the component is
/// enabled, so that the outcome of a video for that placement reaches it. The offering feature's builder adds one
/// beside it; its placement must have a row in the gateway's <see cref="RewardRoutes"/>.
/// </summary>
public sealed class RewardOffer : Component
{
    // Null only when Created found no gateway and said so: the offer then stays out of the way.
    private IAdGateway? ads;
    private Action<bool>? outcome;
    private bool added;

    public string Placement { get; private set; } = "";

    /// <summary>Takes the placement and the handler; the builder calls it once, right after adding the component.</summary>
    /// <exception cref="ArgumentException">The placement has no route: no video for it would ever be paid.</exception>
    public RewardOffer For(string placement, Action<bool> outcome)
    {
        if (ads is AdsManager manager && manager.Routes.Find(placement) is null)
            throw new ArgumentException($"No reward route has the placement \"{placement}\".", nameof(placement));
        bool wasAdded = added;
        Remove();
        Placement = placement;
        this.outcome = outcome;
        if (wasAdded) Add();
        return this;
    }

    /// <summary>Hands a video's outcome to the offer.</summary>
    public void Receive(bool success) => outcome?.Invoke(success);

    // The gateway outlives the levels, in the start-up scene: checked once here, like the offers' own.
    protected override void Created() => ads = Engine.Game.Ads;

    protected override void Enabled() => Add();

    protected override void Disabled() => Remove();

    protected override void Destroyed() => Remove();

    private void Add()
    {
        added = true;
        if (outcome is not null) ads?.AddRewardTarget(Placement, outcome);
    }

    private void Remove()
    {
        if (!added) return;
        added = false;
        if (outcome is not null) ads?.RemoveRewardTarget(Placement, outcome);
    }
}
