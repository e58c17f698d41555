using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>The on/off picture pair of a settings switch.</summary>
internal static class OnOffPictures
{
    /// <summary>Shows element 0 exactly when on and element 1 exactly when off; a missing element is skipped.</summary>
    public static void Show(SceneObject?[] pictures, bool on)
    {
        if (pictures.Length > 0) pictures[0]?.SetActive(on);
        if (pictures.Length > 1) pictures[1]?.SetActive(!on);
    }
}
