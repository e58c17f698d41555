using Harvester.Game.Saving;
using Harvester.Platform;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>
/// The privacy switch of the settings panel: whether the cheat check may ask the internet clock (one request to
/// the time service now and then, which tells it the player's address). On by default; kept in the plain store.
/// </summary>
public sealed class InternetTimeSettings : Component
{
    /// <summary>Element 0 shows while the check is on, element 1 while it is off.</summary>
    public SceneObject?[] OnOffImage = new SceneObject?[2];

    /// <summary>Read when a request falls due, not each frame.</summary>
    public static bool IsOn(Engine engine) => engine.Prefs.GetInt(SavedKeys.InternetTimeCheck, 1) == 1;

    /// <summary>Brings the switch's pictures up to date; called when the panel opens.</summary>
    public void OpenInternetTimeSettings() => OnOffPictures.Show(OnOffImage, IsOn(Engine));

    /// <summary>Press handler of the switch: flips, shows and saves the choice.</summary>
    public void InternetTimeSwitch()
    {
        bool on = !IsOn(Engine);
        OnOffPictures.Show(OnOffImage, on);
        Engine.Prefs.SetInt(SavedKeys.InternetTimeCheck, on ? 1 : 0);
        Engine.Log.Info(on ? "Internet time check switched on." : "Internet time check switched off: the time service is not asked.");
    }
}
