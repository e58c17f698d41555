using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Push;

/// <summary>
/// The push-messaging service of the desktop build. The dependency check completes on a worker thread with
/// Available; the install's device token then reaches every subscriber of <see cref="TokenReceived"/> once,
/// on the main thread, including subscribers that arrive after the check (as the real service does).
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    private readonly object gate = new();
    private readonly Engine engine;
    private readonly ILog log;
    private readonly Func<string> readToken;
    private readonly List<Action<object?, string>> subscribers = new();
    private Task<DependencyStatus>? check;
    private string? token;
    private object? app;

    public LocalPushMessaging(Engine engine, DeviceTokenFile tokenFile)
        : this(engine, tokenFile.ReadOrCreate)
    {
    }

    internal LocalPushMessaging(Engine engine, Func<string> readToken)
    {
        this.engine = engine;
        log = engine.Log;
        this.readToken = readToken;
    }

    public object? DefaultApp
    {
        get { lock (gate) return app; }
    }

    public event Action<object?, string>? TokenReceived
    {
        add
        {
            if (value is null) return;
            string? ready;
            lock (gate)
            {
                subscribers.Add(value);
                ready = token;
            }
            if (ready is not null) Deliver(value, ready);
        }
        remove
        {
            if (value is null) return;
            lock (gate) subscribers.Remove(value);
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        lock (gate) return check ??= Task.Run(RunCheck);
    }

    private DependencyStatus RunCheck()
    {
        string made;
        try
        {
            made = readToken();
        }
        catch (Exception e)
        {
            log.Error($"Push messaging: the device token could not be made ({e.Message}).");
            return DependencyStatus.UnavailableOther;
        }

        Action<object?, string>[] waiting;
        lock (gate)
        {
            token = made;
            app = new PushApp("harvester");
            waiting = subscribers.ToArray();
        }
        foreach (var handler in waiting) Deliver(handler, made);
        return DependencyStatus.Available;
    }

    // Handed to the main thread; a handler removed before its turn gets nothing.
    private void Deliver(Action<object?, string> handler, string value) => engine.RunOnMainThread(() =>
    {
        lock (gate)
        {
            if (!subscribers.Contains(handler)) return;
        }
        handler(this, value);
    });

    /// <summary>The handle the service gives for its default app.</summary>
    public sealed record PushApp(string Name);
}
