using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;

namespace Harvester.Game.State;

/// <summary>
/// The level's flow (the game manager) as the parts below it see it: whether the level is complete, the prompts it
/// shows, and the moves to the map and to another level. The scene builder hands it to the parts that need it.
/// </summary>
public interface ILevelFlow
{
    /// <summary>The level is complete: its crops are harvested far enough.</summary>
    bool IsGameFinished { get; }

    /// <summary>The drive prompt shown at the first launch, until the player drives.</summary>
    SceneObject? StartAnimation { get; }

    /// <summary>The banner that sends the player to the finish zone once the level is complete.</summary>
    SceneObject? ProceedNextLevelText { get; }

    /// <summary>Opens the level map; the harvester calls it in the finish zone.</summary>
    void OpenMapsUI();

    /// <summary>Leaves for the level numbered <paramref name="level"/>; a level that does not exist leaves this one as it was.</summary>
    void GoToNextLevel(ProtectedInt level);

    /// <summary>Called by every paid upgrade.</summary>
    void SendUpgradeEvent(string itemType, int levelNo, int cost);
}
