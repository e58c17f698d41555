using System.Collections;
using System.Globalization;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Analytics;

/// <summary>
/// Lives in the start-up scene and survives scene loads. At the app's first frame it gives the ad service
/// the player's consent, starts the analytics service and sets up uninstall measurement; three frames
/// after the start-up scene starts (at launch and on every later load of it) it loads the level the
/// player last started.
/// </summary>
public sealed partial class ServiceStartup : Component
{
    /// <summary>This is the engine's one live copy (a later copy is on its way out).</summary>
    private bool IsLiveCopy => Engine.LiveCopies.IsLive(this);

    public const string ReloadWarningPrefix = "SAHNE YENIDEN YUKLENDI HATASI_ SAHNE NO_";

    /// <summary>The push-messaging service's default app, once its dependency check has succeeded.</summary>
    public object? App;

    private bool firstSequenceDone;

    protected override void Created()
    {
        if (!Engine.LiveCopies.KeepOnlyOne(this)) return;
        Engine.SceneLoaded += OnSceneLoaded;
    }

    protected override void FirstFrame()
    {
        // A duplicate lives until the end of its first frame; only the live one starts anything.
        if (!IsLiveCopy) return;
        firstSequenceDone = true;
        var services = Engine.Services;
        services.Ads.SetConsent(true);
        services.Analytics.Initialize();
        services.Analytics.SetTrackingAuthorizationListener(this);
        SetUpUnInstallMeasurement();
        StartRoutine(StartupRoutine(reload: false));
    }

    protected override void PauseChanged(bool paused)
    {
        if (IsLiveCopy) Engine.Services.Ads.SetPauseState(paused);
    }

    protected override void Destroyed()
    {
        if (!IsLiveCopy) return;
        Engine.SceneLoaded -= OnSceneLoaded;
        if (subscribedPush is not null) subscribedPush.TokenReceived -= OnTokenReceived;
        Engine.LiveCopies.Release(this);
    }

    // The start-up scene is loaded again by the reload action and the back-to-menu button; it must forward again.
    private void OnSceneLoaded(int buildIndex)
    {
        if (buildIndex == BuildIndex.Startup && firstSequenceDone) StartRoutine(StartupRoutine(reload: true));
    }

    private IEnumerator StartupRoutine(bool reload)
    {
        for (int i = 0; i < 3; i++) yield return null;
        int currentScene = Engine.ProtectedPrefs.GetInt(SavedKeys.CurrentScene, 1);
        // The warning is for a start-up scene loaded again while the game was already running.
        if (reload)
            Engine.Game.Reports.SendAnalyticsErrorEvent(ReloadWarningPrefix + Engine.ActiveSceneIndex.ToString(CultureInfo.InvariantCulture));
        int target = currentScene + 1;
        if (!Engine.Scenes.Contains(target))
        {
            Engine.Log.Warning($"Saved {SavedKeys.CurrentScene} {currentScene} names no level; starting level 1.");
            target = BuildIndex.FirstLevel;
        }
        Engine.LoadScene(target);
    }
}
