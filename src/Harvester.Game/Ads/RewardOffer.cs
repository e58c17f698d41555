using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Ads;

/// <summary>
/// Puts an offer's outcome handler in the ad gateway's <see cref="RewardTargets"/> under its placement while the
/// component is enabled, so that the outcome of a video for that placement reaches it. The offering feature adds
/// one beside itself; its placement must have a row in <see cref="RewardRoutes"/>.
/// </summary>
public sealed class RewardOffer : Component
{
    private Action<bool>? outcome;
    private RewardTargets? joined;
    private bool enabled;

    public string Placement { get; private set; } = "";

    /// <summary>Takes the placement and the handler; the builder calls it once, right after adding the component.</summary>
    /// <exception cref="ArgumentException">The placement has no route: no video for it would ever be paid.</exception>
    public RewardOffer For(string placement, Action<bool> outcome)
    {
        if (RewardRoutes.Find(placement) is null)
            throw new ArgumentException($"No reward route has the placement \"{placement}\".", nameof(placement));
        Leave();
        Placement = placement;
        this.outcome = outcome;
        if (enabled) Join();
        return this;
    }

    /// <summary>Hands a video's outcome to the offer.</summary>
    public void Receive(bool success) => outcome?.Invoke(success);

    protected override void Enabled()
    {
        enabled = true;
        Join();
    }

    protected override void Disabled()
    {
        enabled = false;
        Leave();
    }

    protected override void Destroyed() => Leave();

    private void Join()
    {
        if (outcome is null) return;
        // The gateway outlives the levels, in the start-up scene; the game state holds it.
        joined = ((AdsManager)Engine.Game.Ads).Targets;
        joined.Join(this);
    }

    private void Leave()
    {
        joined?.Leave(this);
        joined = null;
    }
}
