/*
 * Checks that a local review request yields a flow with error code 0, that launching this flow
 * completes, and that both steps leave a line in the log.
 */
using Harvester.Desktop.Services.Review;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Tests.Services;

public class LocalStoreReviewTests
{
    [Fact]
    public async Task A_review_request_succeeds_with_a_flow_and_its_launch_completes()
    {
        var log = new MemoryLog();
        var review = new LocalStoreReview(log);

        var result = await review.RequestReviewFlowAsync();
        Assert.Equal(0, result.ErrorCode);
        Assert.NotNull(result.Flow);
        // The launch takes the flow produced by the request, so the two calls must run in this
        // order.
        await review.LaunchReviewFlowAsync(result.Flow);

        Assert.Contains(log.Messages, m => m.Contains("review flow requested"));
        Assert.Contains(log.Messages, m => m.Contains("review flow launched"));
    }
}
