using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>The shop's continue button.</summary>
public sealed class MenuManagerClone : Component
{
    public void ContinueToGame() => FindFirst<MenuManager>()?.ContinueToGame(0, false);
}
