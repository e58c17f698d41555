using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>
/// The connectivity gate: play goes on only while the device has a network connection. Without one the
/// game freezes (a pause the gate holds) behind a blocking overlay until a retry finds the connection back. The
/// watch and the retry wait in real time, so they run while the game stands still.
/// </summary>
/// <remarks>
/// The gate is copied once, with the wait canvas, and like it outlives scene loads. Its pause outlives them
/// too (a level setting its time scale to 1 does not lift it); on every load a gate that is not blocking
/// checks the connection as a freshly made gate would.
/// </remarks>
public sealed class ConnectivityGate : Component
{
    public const float WatchSeconds = 5f;
    public const float SearchSeconds = 2f;

    public SceneObject? Canvas;
    public SceneObject? NoInternetConnectionPanel;
    public SceneObject? SearchInternetConnectionPanel;

    /// <summary>The retry control on the no-connection panel.</summary>
    public Button? RetryButton;

    private Routine? watch;
    private Routine? retry;
    private WaitRealSeconds? watchWait;
    private WaitRealSeconds? searchWait;

    /// <summary>True while the overlay is up and play is frozen.</summary>
    public bool IsBlocking => Canvas is { ActiveSelf: true };

    private bool IsReachable => Engine.Services.Network.Reachability != NetworkReachability.NotReachable;

    protected override void Created()
    {
        SceneObject.KeepAcrossSceneLoads();
        watchWait = new WaitRealSeconds(WatchSeconds);
        searchWait = new WaitRealSeconds(SearchSeconds);
        RetryButton?.AddClickHandler(OnClickCheckButton);
        Engine.SceneLoaded += OnSceneLoaded;
        CreationCheck();
    }

    protected override void Destroyed()
    {
        Engine.SceneLoaded -= OnSceneLoaded;
        Engine.Time.ReleasePause(this);
        RetryButton?.RemoveClickHandler(OnClickCheckButton);
    }

    private void OnSceneLoaded(int buildIndex)
    {
        if (!SceneObject.IsAlive) return;
        if (IsBlocking) StopGame();
        else CreationCheck();
    }

    private void CreationCheck()
    {
        if (IsReachable) CheckInternetReachability();
        else Block();
    }

    /// <summary>Starts watching the connection (again).</summary>
    public void CheckInternetReachability()
    {
        StopWatch();
        watch = StartRoutine(Watch());
    }

    /// <summary>Looks for the connection once more, showing the searching panel meanwhile.</summary>
    public void SearchingInternetReachability()
    {
        if (retry is { IsRunning: true }) return; // one search at a time
        retry = StartRoutine(Retry());
    }

    /// <summary>The retry button.</summary>
    public void OnClickCheckButton() => SearchingInternetReachability();

    /// <summary>Freezes play; the gate holds its own pause, which nothing else can lift.</summary>
    public void StopGame() => Engine.Time.HoldPause(this);

    /// <summary>Lets go of the gate's pause; play runs again unless something else (a video) still holds one.</summary>
    public void StartGame() => Engine.Time.ReleasePause(this);

    private IEnumerator Watch()
    {
        while (IsReachable) yield return watchWait;
        watch = null;
        ShowOverlay();
    }

    private IEnumerator Retry()
    {
        SearchInternetConnectionPanel?.SetActive(true);
        NoInternetConnectionPanel?.SetActive(false);
        yield return searchWait;
        if (IsReachable)
        {
            Canvas?.SetActive(false);
            SearchInternetConnectionPanel?.SetActive(false);
            NoInternetConnectionPanel?.SetActive(true);
            StartGame();
            CheckInternetReachability();
        }
        else
        {
            NoInternetConnectionPanel?.SetActive(true);
            SearchInternetConnectionPanel?.SetActive(false);
        }
    }

    private void Block()
    {
        StopWatch();
        ShowOverlay();
    }

    private void ShowOverlay()
    {
        Canvas?.SetActive(true);
        StopGame();
    }

    private void StopWatch()
    {
        if (watch is not null) StopRoutine(watch);
        watch = null;
    }
}
