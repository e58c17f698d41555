namespace Harvester.Platform.Services;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The push-messaging service: a dependency check that completes on its own thread, and device tokens.</summary>
public interface IPushMessaging
{
    /// <summary>Completes, possibly on another thread, with whether the service can run.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The service's default app handle (after a successful check).</summary>
    object? DefaultApp { get; }

    /// <summary>Each device token the service delivers: (sender, token).</summary>
    event Action<object?, string>? TokenReceived;
}

public sealed class NoPushMessaging : IPushMessaging
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableMissing);
    public object? DefaultApp => null;
    public event Action<object?, string>? TokenReceived { add { } remove { } }
}
