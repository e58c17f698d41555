using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>
/// The loading screen's canvas (its first child is the loading screen). It lives across scene loads and
/// hides the loading screen again a moment after the next level has loaded.
/// </summary>
public sealed class LoadingCanvas : Component
{
    /// <summary>Real seconds the loading screen stays up after the level is ready, so the change never flickers.</summary>
    public float HoldSeconds = 0.35f;

    protected override void Created()
    {
        SceneObject.KeepAcrossSceneLoads();
        Engine.SceneLoaded += OnSceneLoaded;
    }

    protected override void Destroyed() => Engine.SceneLoaded -= OnSceneLoaded;

    public SceneObject? LoadingScreen => SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;

    private void OnSceneLoaded(int buildIndex)
    {
        if (LoadingScreen is { ActiveSelf: true } && SceneObject.ActiveInHierarchy) StartRoutine(HideSoon());
    }

    private IEnumerator HideSoon()
    {
        yield return new WaitRealSeconds(HoldSeconds);
        LoadingScreen?.SetActive(false);
    }
}
