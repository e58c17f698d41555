using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Services;

/// <summary>
/// Asks the store for its in-app rating prompt once each time its scene starts. The store decides whether
/// the prompt is actually shown; the game neither checks nor records it.
/// </summary>
public sealed class ReviewPrompt : Component
{
    /// <summary>Game seconds between getting the review flow and launching it.</summary>
    public const float LaunchDelaySeconds = 2f;

    public IStoreReview? StoreReview;
    public ReviewFlow? PlayReviewInfo;

    protected override void FirstFrame() => StartRoutine(RequestReviews());

    public IEnumerator RequestReviews()
    {
        StoreReview = Engine.Services.StoreReview;
        var request = StoreReview.RequestReviewFlowAsync();
        yield return new WaitUntil(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully || request.Result.ErrorCode != 0 || request.Result.Flow is null)
        {
            _ = request.Exception; // observed: a failed request ends the prompt quietly
            yield break;
        }

        PlayReviewInfo = request.Result.Flow;
        yield return new WaitSeconds(LaunchDelaySeconds);

        var launch = StoreReview.LaunchReviewFlowAsync(PlayReviewInfo);
        yield return new WaitUntil(() => launch.IsCompleted);
        _ = launch.Exception;
        PlayReviewInfo = null;
    }
}
