using System.Collections;
using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Analytics;

/// <summary>
/// Lives in the start-up scene and survives scene loads. Three frames after the start-up scene starts
/// (at launch and on every later load of it) it loads the level the player last started.
/// </summary>
public sealed class SdkInit : Component
{
    public static SdkInit? instance;

    private bool firstSequenceDone;

    protected override void Created()
    {
        if (instance is not null && instance.SceneObject.IsAlive && instance.Engine == Engine)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
        Engine.SceneLoaded += OnSceneLoaded;
    }

    protected override void FirstFrame()
    {
        firstSequenceDone = true;
        StartRoutine(StartupRoutine());
    }

    protected override void Destroyed()
    {
        if (instance != this) return;
        Engine.SceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    // The start-up scene is loaded again by the reload action and the back-to-menu button; it must forward again.
    private void OnSceneLoaded(int buildIndex)
    {
        if (buildIndex == BuildIndex.Startup && firstSequenceDone) StartRoutine(StartupRoutine());
    }

    private IEnumerator StartupRoutine()
    {
        for (int i = 0; i < 3; i++) yield return null;
        int currentScene = Engine.ProtectedPrefs.GetInt(SavedKeys.CurrentScene, 1);
        int target = currentScene + 1;
        if (!Engine.Scenes.Contains(target))
        {
            Engine.Log.Warning($"Saved {SavedKeys.CurrentScene} {currentScene} names no level; starting level 1.");
            target = BuildIndex.FirstLevel;
        }
        Engine.LoadScene(target);
    }
}
