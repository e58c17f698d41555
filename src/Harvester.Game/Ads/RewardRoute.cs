using Harvester.Platform.Scenes;

namespace Harvester.Game.Ads;

/// <summary>
/// One row of the reward dispatch: a placement, the type of the component that made the offer, what a
/// reward and a failure do to it, and the report sent when a reward finds no such component.
/// </summary>
public abstract class RewardRoute
{
    private protected RewardRoute(string placement, bool rewardsOnlyOnSuccess, string missingTargetError)
    {
        Placement = placement;
        RewardsOnlyOnSuccess = rewardsOnlyOnSuccess;
        MissingTargetError = missingTargetError;
    }

    public string Placement { get; }

    /// <summary>When set, an outcome reported as unsuccessful does nothing at all, not even the missing-target report.</summary>
    public bool RewardsOnlyOnSuccess { get; }

    public string MissingTargetError { get; }

    public abstract Type TargetType { get; }

    /// <summary>Hands the outcome to the first active target; false when there is none.</summary>
    public abstract bool TryReward(ObjectRegistry objects, bool success);

    /// <summary>Tells the first active target that the video failed; a missing target or a row without a failure call is ignored.</summary>
    public abstract void Fail(ObjectRegistry objects);
}

/// <summary>A row whose target is found as the first active component of type <typeparamref name="T"/>.</summary>
public sealed class RewardRoute<T> : RewardRoute where T : class
{
    private readonly Action<T, bool> reward;
    private readonly Action<T>? failure;

    public RewardRoute(string placement, Action<T, bool> reward, Action<T>? failure, string missingTargetError, bool rewardsOnlyOnSuccess = false)
        : base(placement, rewardsOnlyOnSuccess, missingTargetError)
    {
        this.reward = reward;
        this.failure = failure;
    }

    public override Type TargetType => typeof(T);

    public override bool TryReward(ObjectRegistry objects, bool success)
    {
        // Looked up when the video ends, not when it starts: the target may have gone meanwhile, and that is reported.
        var target = objects.FindFirst<T>();
        if (target is null) return false;
        reward(target, success);
        return true;
    }

    public override void Fail(ObjectRegistry objects)
    {
        if (failure is null) return;
        var target = objects.FindFirst<T>();
        if (target is not null) failure(target);
    }
}
