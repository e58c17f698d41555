using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Review;

/// <summary>
/// The store-review service of the desktop build: there is no store to rate the game in, so each request
/// is logged and completes successfully, as a store that chose not to show its prompt would.
/// </summary>
public sealed class LocalStoreReview(ILog log) : IStoreReview
{
    private int flows;

    public Task<ReviewFlowResult> RequestReviewFlowAsync()
    {
        int n = Interlocked.Increment(ref flows);
        log.Info("Store review: review flow requested.");
        return Task.FromResult(new ReviewFlowResult(0, new ReviewFlow($"desktop-{n}")));
    }

    public Task LaunchReviewFlowAsync(ReviewFlow flow)
    {
        log.Info("Store review: review flow launched; the desktop build has no store prompt to show.");
        return Task.CompletedTask;
    }
}
