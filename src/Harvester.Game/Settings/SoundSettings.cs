using Harvester.Game.Saving;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Settings;

/// <summary>
/// The sound switch and the master volume beside it. Both act through the global listener volume (the volume
/// while sound is on, 0 while it is off), so every sound follows at once; switching sound off keeps the volume.
/// </summary>
public sealed class SoundSettings : Component
{
    public const int FullVolume = SavedRanges.HighestMasterVolume;
    public const int VolumeStep = 10;

    public bool IsSoundOn = true;

    /// <summary>Master volume in percent, saved as the plain setting "MasterVolume".</summary>
    public int Volume = FullVolume;

    /// <summary>Element 0 shows while sound is on, element 1 while it is off.</summary>
    public SceneObject?[] OnOffImage = new SceneObject?[2];

    /// <summary>Shows the volume in percent; the two step buttons lower and raise it.</summary>
    public TextLabel? VolumeText;
    public Button? VolumeDownButton;
    public Button? VolumeUpButton;

    protected override void Created()
    {
        IsSoundOn = Engine.Prefs.GetInt(SavedKeys.Sound, 1) == 1;
        Volume = Math.Clamp(Engine.Prefs.GetInt(SavedKeys.MasterVolume, FullVolume), 0, FullVolume);
        ApplyVolume();
    }

    /// <summary>Brings the switch's pictures and the volume up to date; called when the panel opens.</summary>
    public void OpenSoundSettings()
    {
        OnOffPictures.Show(OnOffImage, IsSoundOn);
        ShowVolume();
    }

    /// <summary>Press handler of the switch: flips, shows, applies and saves the choice.</summary>
    public void SoundSwitch()
    {
        IsSoundOn = !IsSoundOn;
        OnOffPictures.Show(OnOffImage, IsSoundOn);
        ApplyVolume();
        Engine.Prefs.SetInt(SavedKeys.Sound, IsSoundOn ? 1 : 0);
    }

    public void VolumeDown() => SetVolume(Volume - VolumeStep);

    public void VolumeUp() => SetVolume(Volume + VolumeStep);

    /// <summary>Sets, shows, applies and saves the master volume, kept to whole steps from 0 to 100.</summary>
    public void SetVolume(int percent)
    {
        Volume = Math.Clamp((int)MathF.Round(percent / (float)VolumeStep) * VolumeStep, 0, FullVolume);
        ShowVolume();
        ApplyVolume();
        Engine.Prefs.SetInt(SavedKeys.MasterVolume, Volume);
    }

    private void ShowVolume()
    {
        if (VolumeText is not null) VolumeText.Text = Volume + "%";
        if (VolumeDownButton is not null) VolumeDownButton.Interactable = Volume > 0;
        if (VolumeUpButton is not null) VolumeUpButton.Interactable = Volume < FullVolume;
    }

    // Heard loudness follows the square of the amplitude, so the steps sound even.
    private void ApplyVolume() => Engine.Audio.ListenerVolume = IsSoundOn ? MathF.Pow(Volume / (float)FullVolume, 2f) : 0f;
}
