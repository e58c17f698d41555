using System.Collections.Frozen;
using System.Collections;
using Harvester.Game.State;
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

    internal static readonly FrozenDictionary<string, string> RequestHeaders = new Dictionary<string, string> { ["Content-Type"] = "application/json" }.ToFrozenDictionary();

    // Made per live component: a copy of this component must never share its template's source or its asks.
    private CancellationTokenSource? cancellation;
    private Stack<TimeRequest>? spare;
    private string? checkedUri;
    private bool checkedUriIsHttp;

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
        // Ready before play: an ask then takes one of these, and the address is read once.
        spare = new Stack<TimeRequest>(2);
        spare.Push(new TimeRequest(this));
        IsHttpAddress(RequestUri);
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
    public void GetInternetTime(string caller) => Engine.Routines.Run(this, ApiRequest(RequestUri, "GET", caller));

    /// <summary>Asks for the time for no caller: only <see cref="Now"/> changes.</summary>
    public void Test() => GetInternetTime("");

    /// <summary>
    /// The routine of one ask: the request goes out and its answer is read on a worker; the time, or the failure,
    /// is taken in on the frame after the answer came.
    /// </summary>
    public IEnumerator ApiRequest(string uri, string method, string caller)
    {
        var request = spare is { Count: > 0 } ? spare.Pop() : new TimeRequest(this);
        request.Begin(uri, method, caller);
        return request;
    }

    internal CancellationToken Cancellation => cancellation?.Token ?? CancellationToken.None;

    /// <summary>Whether <paramref name="uri"/> is an absolute http or https address; the last one read is remembered.</summary>
    internal bool IsHttpAddress(string uri)
    {
        if (!ReferenceEquals(uri, checkedUri))
        {
            checkedUriIsHttp = Uri.TryCreate(uri, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp);
            checkedUri = uri;
        }
        return checkedUriIsHttp;
    }

    internal void RequestFailed(string line) => TimeRequestFailures.Of(Engine).Failed(Engine, line);

    internal void Answered(string caller, DateTime time)
    {
        TimeRequestFailures.Of(Engine).Succeeded(Engine);
        Now = time;
        RaiseFor(caller, Now);
    }

    internal void Release(TimeRequest request) => spare?.Push(request);
}
