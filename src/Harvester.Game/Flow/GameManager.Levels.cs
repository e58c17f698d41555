namespace Harvester.Game.Flow;

// Level completion and advance.
public sealed partial class GameManager
{
    /// <summary>Opens the level map; the harvester calls it in the finish zone.</summary>
    public void OpenMapsUI() => FindFirst<MenuManager>()?.MapMenu();
}
