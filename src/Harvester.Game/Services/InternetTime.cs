using System.Collections.Frozen;
using System.Collections;
using Harvester.Game.State;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Services;

/// <summary>
/// Reads the current time from a time web service rather than the device clock, which the player can set.
/// A request names its caller; when the answer comes, the time is kept in <see cref="Now"/> and the event
/// of that caller is raised. Lives as long as its scene; requests still in flight end with it. A failure is
/// logged once per kind until a request succeeds again: the cheat check asks on and on while none gets through.
/// </summary>
public sealed partial class InternetTime : Component
{

    public const string ErrorLogPrefix = "Error While Sending: ";

    /// <summary>Where the time is asked for; empty takes the address from the game's settings.</summary>
    public string RequestUri = "";

    /// <summary>The last time received (UTC).</summary>
    public DateTime Now = DateTime.MinValue;

    private static readonly FrozenDictionary<string, string> RequestHeaders = new Dictionary<string, string> { ["Content-Type"] = "application/json" }.ToFrozenDictionary();

    // Made per live component: a copy of this component must never share its template's source.
    private CancellationTokenSource? cancellation;

    protected override void Created()
    {
        // One clock per scene: a second one takes its own object away, and the first stays.
        if (AnotherClockLives())
        {
            Destroy(SceneObject);
            return;
        }
        cancellation = new CancellationTokenSource();
        if (RequestUri.Length == 0)
            RequestUri = Engine.Game.Settings.TimeServiceUri;
    }

    protected override void Destroyed()
    {
        cancellation?.Cancel();
        cancellation?.Dispose();
        cancellation = null;
    }

    private bool AnotherClockLives()
    {
        var clocks = new List<InternetTime>(2);
        Engine.Objects.FindAll(clocks, includeInactive: true);
        foreach (var clock in clocks)
            if (!ReferenceEquals(clock, this)) return true;
        return false;
    }

    /// <summary>Asks for the time on behalf of <paramref name="caller"/>; returns at once.</summary>
    public void GetInternetTime(string caller) => StartRoutine(ApiRequest(RequestUri, "GET", caller));

    /// <summary>Asks for the time for no caller: only <see cref="Now"/> changes.</summary>
    public void Test() => GetInternetTime("");

    public IEnumerator ApiRequest(string uri, string method, string caller)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            TimeRequestFailures.Of(Engine).Failed(Engine, ErrorLogPrefix + $"\"{uri}\" is not an http or https address.");
            yield break;
        }

        var request = Send(uri, method);
        yield return new WaitUntil(() => request.IsCompleted);

        var result = Outcome(request);
        if (!result.IsSuccess)
        {
            TimeRequestFailures.Of(Engine).Failed(Engine, ErrorLogPrefix + result.Error);
            yield break;
        }
        if (RealTime.FromJson(result.Body) is not { } answer || !answer.TryGetUtc(out var time))
        {
            TimeRequestFailures.Of(Engine).Failed(Engine, $"The time service's answer holds no readable \"{RealTime.DateTimeMember}\"; the time is unchanged.");
            yield break;
        }
        TimeRequestFailures.Of(Engine).Succeeded(Engine);
        Now = time;
        RaiseFor(caller, Now);
    }

    private Task<HttpResult> Send(string uri, string method)
    {
        try
        {
            return Engine.Services.Http.SendAsync(uri, method, RequestHeaders, cancellation?.Token ?? CancellationToken.None);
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
