namespace Harvester.Platform.Services;

/// <summary>A review flow handed out by the store for one prompt.</summary>
public sealed record ReviewFlow(string Id);

/// <summary>The answer to a review-flow request: an error code (0 for none) and, on success, the flow.</summary>
public sealed record ReviewFlowResult(int ErrorCode, ReviewFlow? Flow);

/// <summary>The store's in-app review service.</summary>
public interface IStoreReview
{
    Task<ReviewFlowResult> RequestReviewFlowAsync();

    Task LaunchReviewFlowAsync(ReviewFlow flow);
}

public sealed class NoStoreReview : IStoreReview
{
    public Task<ReviewFlowResult> RequestReviewFlowAsync() => Task.FromResult(new ReviewFlowResult(-1, null));
    public Task LaunchReviewFlowAsync(ReviewFlow flow) => Task.CompletedTask;
}
