using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>The sound switch: the choice acts through the global listener volume, so every sound follows at once.</summary>
public sealed class SoundSettings : Component
{
    public bool isSoundOn = true;

    /// <summary>Element 0 shows while sound is on, element 1 while it is off.</summary>
    public SceneObject?[] OnOffImage = new SceneObject?[2];

    protected override void Created()
    {
        isSoundOn = Engine.Prefs.GetInt(SavedKeys.Sound, 1) == 1;
        ApplyVolume();
    }

    /// <summary>Brings the switch's pictures up to date; called when the panel opens.</summary>
    public void OpenSoundSettings() => OnOffPictures.Show(OnOffImage, isSoundOn);

    /// <summary>Press handler of the switch: flips, shows, applies and saves the choice.</summary>
    public void SoundSwitch()
    {
        isSoundOn = !isSoundOn;
        OnOffPictures.Show(OnOffImage, isSoundOn);
        ApplyVolume();
        Engine.Prefs.SetInt(SavedKeys.Sound, isSoundOn ? 1 : 0);
    }

    private void ApplyVolume() => Engine.Audio.ListenerVolume = isSoundOn ? 1f : 0f;
}
