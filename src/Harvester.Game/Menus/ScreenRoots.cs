using Harvester.Platform.Scenes;

namespace Harvester.Game.Menus;

/// <summary>The root object of each screen of a level, by screen; a number that is no screen has none.</summary>
public sealed class ScreenRoots
{
    private readonly SceneObject?[] roots = new SceneObject?[MenuScreens.All.Length];

    public SceneObject? this[MenuScreen screen]
    {
        get => MenuScreens.Of(screen) is null ? null : roots[MenuScreens.IndexOf(screen)];
        set
        {
            if (MenuScreens.Of(screen) is null) throw new ArgumentOutOfRangeException(nameof(screen), screen, "No such screen.");
            roots[MenuScreens.IndexOf(screen)] = value;
        }
    }
}
