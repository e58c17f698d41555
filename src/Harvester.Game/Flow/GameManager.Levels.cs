using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Storage;

namespace Harvester.Game.Flow;

// Level completion and advance.
public sealed partial class GameManager
{
    /// <summary>Opens the level map; the harvester calls it in the finish zone.</summary>
    public void OpenMapsUI() => Menus?.MapMenu();

    /// <summary>Raised once the level is complete, after the proceed prompt shows (the celebration follows it).</summary>
    public event Action? Completed;

    /// <summary>The level is complete: saved as finished (never lowering the mark) and the proceed prompt shows.</summary>
    public void CropFinished()
    {
        bool first = !IsGameFinished;
        IsGameFinished = true;
        int level = BuildIndex.LevelOf(Engine.ActiveSceneIndex);
        if (Engine.ProtectedPrefs.GetInt(SavedKeys.FinishedLevel, 0) < level) Engine.ProtectedPrefs.SetInt(SavedKeys.FinishedLevel, level);
        ProceedNextLevelText?.SetActive(true);
        if (first) Completed?.Invoke();
    }

    /// <summary>
    /// Advances to the level numbered <paramref name="currentScene"/>: sells what is stored, reports the level end
    /// and loads the level behind the loading screen (the wallet saves the coins at the end of the frame, before it).
    /// </summary>
    public void GoToNextLevel(ProtectedInt currentScene)
    {
        // Checked before anything is sold, saved or shown: a level that does not exist leaves this one as it was.
        int target = BuildIndex.OfLevel(currentScene);
        if (!Engine.Scenes.Contains(target))
        {
            Engine.Log.Warning($"There is no level {(int)currentScene}; staying in this one.");
            return;
        }
        Storage?.InstantSellAll();
        SendLevelEndInfo();
        Storage?.StopAllRoutines();
        Engine.Level.IsSelling = false;
        Engine.Level.IsUpgrading = false;
        Engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, currentScene);
        // The loading screen is the start-up scene's copy, made once and kept across levels: asked for by name.
        var waitCanvas = Find(ObjectNames.WaitCanvas);
        if (waitCanvas is not null && waitCanvas.ChildCount > 0) waitCanvas.GetChild(0).SetActive(true);
        Engine.LoadScene(target);
    }
}
