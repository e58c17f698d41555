using Harvester.Game.State;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

// Uninstall measurement: the push-messaging service's device tokens go to the first attribution service.
public sealed partial class ServiceStartup
{
    public const string UninstallReadyLog = "Set up install measurement  instance verdi (bitis)";
    public const string UninstallErrorLog = "install measurement error verdi";

    private IPushMessaging? subscribedPush;

    /// <summary>
    /// Asks the push-messaging service to check its dependencies. The answer may come on the service's
    /// own thread, so what follows is handed to the main thread.
    /// </summary>
    public void SetUpUnInstallMeasurement()
    {
        var push = Engine.Services.PushMessaging;
        var engine = Engine;
        Task<DependencyStatus> check;
        try
        {
            check = push.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Engine.Log.Info(UninstallErrorLog);
            Engine.Log.Error($"Push messaging dependency check failed: {e.Message}");
            return;
        }
        check.ContinueWith(done => engine.RunOnMainThread(() => OnDependencyCheck(push, done)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnDependencyCheck(IPushMessaging push, Task<DependencyStatus> done)
    {
        if (!IsLiveCopy || IsDestroyed) return;
        if (done.IsCompletedSuccessfully && done.Result == DependencyStatus.Available)
        {
            App = push.DefaultApp;
            if (subscribedPush is null)
            {
                push.TokenReceived += OnTokenReceived;
                subscribedPush = push;
            }
            Engine.Log.Info(UninstallReadyLog);
            return;
        }
        Engine.Log.Info(UninstallErrorLog);
        string status = done.IsCompletedSuccessfully ? done.Result.ToString()
            : done.Exception?.GetBaseException().Message ?? "the check was cancelled";
        Engine.Log.Error($"Could not resolve all push messaging dependencies: {status}");
    }

    /// <summary>Each device token becomes the first attribution service's uninstall token (never logged).</summary>
    public void OnTokenReceived(object? sender, string token)
    {
        _ = sender;
        Engine.Game.Reports.SendUninstallToken(token);
    }
}
