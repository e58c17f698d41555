using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Services;

/// <summary>HTTP for tests: each request waits until the test answers it.</summary>
internal sealed class FakeHttpClient : IHttpClient
{
    public sealed record Request(string Uri, string Method, IReadOnlyDictionary<string, string> Headers, CancellationToken Cancellation)
    {
        public TaskCompletionSource<HttpResult> Answer { get; } = new();
    }

    public readonly List<Request> Requests = new();

    /// <summary>Called as each request is sent (on the sending thread).</summary>
    public Action? Sent { get; set; }

    public Task<HttpResult> SendAsync(string uri, string method, IReadOnlyDictionary<string, string> headers, CancellationToken cancellation = default)
    {
        Sent?.Invoke();
        var request = new Request(uri, method, new Dictionary<string, string>(headers), cancellation);
        Requests.Add(request);
        return request.Answer.Task;
    }

    /// <summary>
    /// Throws when no request was sent or the newest one has already been completed.
    /// </summary>
    public void AnswerLast(string body) => Requests[^1].Answer.SetResult(new HttpResult(HttpResultKind.Success, "", body));
}

/// <summary>The store's review service for tests: the test completes each step.</summary>
internal sealed class FakeStoreReview : IStoreReview
{
    /// <summary>
    /// Shared by all calls on this fake and completed at most once, so a second request would get
    /// the same outcome as the first.
    /// </summary>
    public readonly TaskCompletionSource<ReviewFlowResult> Request = new();
    public readonly TaskCompletionSource Launch = new();
    public readonly List<ReviewFlow> Launched = new();

    public Task<ReviewFlowResult> RequestReviewFlowAsync() => Request.Task;

    public Task LaunchReviewFlowAsync(ReviewFlow flow)
    {
        Launched.Add(flow);
        return Launch.Task;
    }
}
