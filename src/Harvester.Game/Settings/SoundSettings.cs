using Harvester.Game.Flow;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Settings;

/// <summary>
/// The sound switch and the master volume beside it. Both act through the global listener volume (the volume
/// while sound is on, 0 while it is off), so every sound follows at once; switching sound off keeps the volume.
/// </summary>
public sealed class SoundSettings : Component
{
    public const int FullVolume = 100;
    public const int VolumeStep = 10;

    public bool isSoundOn = true;

    /// <summary>Master volume in percent, saved as the plain setting "MasterVolume".</summary>
    public int volume = FullVolume;

    /// <summary>Element 0 shows while sound is on, element 1 while it is off.</summary>
    public SceneObject?[] OnOffImage = new SceneObject?[2];

    /// <summary>Shows the volume in percent; the two step buttons lower and raise it.</summary>
    public TextLabel? volumeText;
    public Button? volumeDownButton;
    public Button? volumeUpButton;

    protected override void Created()
    {
        isSoundOn = Engine.Prefs.GetInt(SavedKeys.Sound, 1) == 1;
        volume = Math.Clamp(Engine.Prefs.GetInt(SavedKeys.MasterVolume, FullVolume), 0, FullVolume);
        ApplyVolume();
    }

    /// <summary>Brings the switch's pictures and the volume up to date; called when the panel opens.</summary>
    public void OpenSoundSettings()
    {
        OnOffPictures.Show(OnOffImage, isSoundOn);
        ShowVolume();
    }

    /// <summary>Press handler of the switch: flips, shows, applies and saves the choice.</summary>
    public void SoundSwitch()
    {
        isSoundOn = !isSoundOn;
        OnOffPictures.Show(OnOffImage, isSoundOn);
        ApplyVolume();
        Engine.Prefs.SetInt(SavedKeys.Sound, isSoundOn ? 1 : 0);
    }

    public void VolumeDown() => SetVolume(volume - VolumeStep);

    public void VolumeUp() => SetVolume(volume + VolumeStep);

    /// <summary>Sets, shows, applies and saves the master volume, kept to whole steps from 0 to 100.</summary>
    public void SetVolume(int percent)
    {
        volume = Math.Clamp((int)MathF.Round(percent / (float)VolumeStep) * VolumeStep, 0, FullVolume);
        ShowVolume();
        ApplyVolume();
        Engine.Prefs.SetInt(SavedKeys.MasterVolume, volume);
    }

    private void ShowVolume()
    {
        if (volumeText is not null) volumeText.Text = volume + "%";
        if (volumeDownButton is not null) volumeDownButton.Interactable = volume > 0;
        if (volumeUpButton is not null) volumeUpButton.Interactable = volume < FullVolume;
    }

    // Heard loudness follows the square of the amplitude, so the steps sound even.
    private void ApplyVolume() => Engine.Audio.ListenerVolume = isSoundOn ? MathF.Pow(volume / (float)FullVolume, 2f) : 0f;
}
