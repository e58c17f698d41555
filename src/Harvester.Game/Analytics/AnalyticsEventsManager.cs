using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Analytics;

/// <summary>
/// Lives for the whole run (it is made in the start-up scene). It counts play time in real seconds and
/// folds it into "CumulativePlaytime" whenever the app may close, and on every scene load it gives the
/// scene its wait canvas and connectivity gate, unless a wait canvas already exists.
/// </summary>
public sealed class AnalyticsEventsManager : Component
{
    /// <summary>This is the engine's one live copy (a later copy is on its way out).</summary>
    private bool IsLiveCopy => Engine.LiveCopies.IsLive(this);

    // The templates the start-up scene gives the manager; it copies them into the scenes.
    private SceneObject? userAcquisitionReporter, loadingCanvas, internetCheckObject;

    /// <summary>Takes the templates it copies; the start-up scene calls it once, right after adding the component.</summary>
    public void Templates(SceneObject waitCanvas, SceneObject connectivityGate, SceneObject userAcquisitionReporter)
    {
        loadingCanvas = waitCanvas;
        internetCheckObject = connectivityGate;
        this.userAcquisitionReporter = userAcquisitionReporter;
    }

    private InvalidOperationException NotWired() =>
        new("The analytics manager was made without its templates: the start-up scene gives them with Templates(...).");

    /// <summary>The line each scene load writes, followed by the scene's build index; plain text, the log has no markup.</summary>
    public const string SceneLoadedLog = "Scene loaded: build index ";

    protected override void Created()
    {
        Engine.LiveCopies.KeepOnlyOne(this);
        Engine.SceneLoaded += OnSceneLoaded;
    }

    protected override void Destroyed()
    {
        Engine.SceneLoaded -= OnSceneLoaded;
        Engine.LiveCopies.Release(this);
    }

    private void OnSceneLoaded(int buildIndex)
    {
        if (!SceneObject.IsAlive) return;
        Engine.Log.Info(SceneLoadedLog + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
        if (Find(ObjectNames.WaitCanvas) is not null) return;
        if (internetCheckObject is null || loadingCanvas is null) throw NotWired();
        Activate(Engine.Instantiate(internetCheckObject));
        Activate(Engine.Instantiate(loadingCanvas));
    }

    // Templates are kept inactive under this object; their copies go to the scene root and come alive.
    private static void Activate(SceneObject copy) => copy.SetActive(true);

    protected override void FirstFrame()
    {
        // A duplicate lives until the end of its first frame; it must not copy the handler a second time.
        if (!IsLiveCopy) return;
        Activate(Engine.Instantiate(userAcquisitionReporter ?? throw NotWired()));
    }

    protected override void Frame()
    {
        if (IsLiveCopy) Engine.Session.Playtime += Engine.Time.UnscaledDeltaTime;
    }

    protected override void FocusChanged(bool hasFocus)
    {
        if (!hasFocus) SavePlaytime();
    }

    protected override void PauseChanged(bool paused)
    {
        if (paused) SavePlaytime();
    }

    protected override void Quitting() => SavePlaytime();

    private void SavePlaytime()
    {
        if (!IsLiveCopy) return;
        var prefs = Engine.Prefs;
        prefs.SetFloat(SavedKeys.CumulativePlaytime, SavedRanges.AddPlaytime(prefs.GetFloat(SavedKeys.CumulativePlaytime, 0f), Engine.Session.Playtime));
        Engine.Session.Playtime = 0f;
    }
}
