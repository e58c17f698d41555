using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Services;

namespace Harvester.Game.Services;

/// <summary>
/// One ask of the time service. The frame loop runs it as a routine that hands it to a worker and waits; the
/// worker sends the request and reads the answer into the time or a failure line; the routine then takes the
/// outcome into the clock. Asks are reused, so the frame loop allocates nothing for one (the network, the
/// address and the JSON answer are the worker's).
/// </summary>
internal sealed class TimeRequest : IEnumerator, IThreadPoolWorkItem
{
    private readonly InternetTime clock;
    private readonly WaitUntil answered;
    private IHttpClient http = null!;
    private IReadOnlyDictionary<string, string> headers = null!;
    private CancellationToken cancellation;
    private string uri = "";
    private string method = "";
    private string caller = "";
    private object? current;
    private int step;
    private volatile bool done;
    // The worker's outcome, read by the frame loop once done is set.
    private string? failure;
    private DateTime time;

    public TimeRequest(InternetTime clock)
    {
        this.clock = clock;
        answered = new WaitUntil(() => done);
    }

    public void Begin(string uri, string method, string caller)
    {
        this.uri = uri;
        this.method = method;
        this.caller = caller;
        step = 0;
        current = null;
        done = false;
        failure = null;
        time = default;
    }

    public object? Current => current;

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                if (!clock.IsHttpAddress(uri))
                {
                    clock.RequestFailed(InternetTime.ErrorLogPrefix + $"\"{uri}\" is not an http or https address.");
                    step = 2;
                    clock.Release(this);
                    return false;
                }
                http = clock.Engine.Services.Http;
                headers = InternetTime.RequestHeaders;
                cancellation = clock.Cancellation;
                step = 1;
                current = answered;
                clock.Engine.Services.Background.Post(this);
                return true;
            case 1:
                step = 2;
                current = null;
                if (failure is not null) clock.RequestFailed(failure);
                else clock.Answered(caller, time);
                clock.Release(this); // last: an event handler above may ask again
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    void IThreadPoolWorkItem.Execute()
    {
        var request = Send();
        if (request.IsCompleted) Read(request);
        // On the thread that completes the request (the client's, or a test's answer), not one more hop.
        else request.ContinueWith(static (t, self) => ((TimeRequest)self!).Read(t), this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Read(Task<HttpResult> request)
    {
        try
        {
            var result = Outcome(request);
            if (!result.IsSuccess) failure = InternetTime.ErrorLogPrefix + result.Error;
            else if (RealTime.FromJson(result.Body) is not { } answer || !answer.TryGetUtc(out time))
                failure = $"The time service's answer holds no readable \"{RealTime.DateTimeMember}\"; the time is unchanged.";
        }
        catch (Exception e)
        {
            failure = InternetTime.ErrorLogPrefix + e.Message;
        }
        finally
        {
            done = true;
        }
    }

    private Task<HttpResult> Send()
    {
        try
        {
            return http.SendAsync(uri, method, headers, cancellation);
        }
        catch (Exception e)
        {
            return Task.FromException<HttpResult>(e);
        }
    }

    private static HttpResult Outcome(Task<HttpResult> request)
    {
        if (request.IsCompletedSuccessfully) return request.Result;
        string error = request.IsCanceled ? "the request was cancelled" : request.Exception?.GetBaseException().Message ?? "unknown failure";
        return new HttpResult(HttpResultKind.ConnectionError, error, "");
    }
}
