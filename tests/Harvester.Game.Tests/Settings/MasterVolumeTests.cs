/*
 * Checks the master volume through the settings panel's buttons and through SetVolume: the shown
 * percentage, the saved number and the loudness the listener gets. Volume moves in tens from 0 to
 * 100, and the sound switch silences the output without touching the stored volume. Launches are
 * imitated by worlds that share one data directory.
 */
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Settings;

public class MasterVolumeTests
{
    [Fact]
    public void The_volume_steps_by_ten_percent_between_its_ends_is_heard_at_once_and_saved_as_a_plain_setting()
    {
        using var dir = new TemporaryDirectory();
        var w = new SettingsWorld(dir.Path);
        w.Press("Settings Button");
        Assert.Equal("100%", w.Sound.VolumeText!.Text);
        Assert.False(w.Press("Volume Up Button"), "the volume is already full");

        for (int i = 0; i < 4; i++) Assert.True(w.Press("Volume Down Button"));

        Assert.Equal("60%", w.Sound.VolumeText.Text);
        // The fallback of -1 cannot be a real volume, so reading 60 proves that the value was
        // written.
        Assert.Equal(60, w.Engine.Prefs.GetInt(SavedKeys.MasterVolume, -1));
        Assert.Equal(0.36f, w.Engine.Audio.ListenerVolume, 3); // loudness steps evenly: the square of the share

        // Six more steps take 60 down to exactly 0, where the next press must be refused.
        for (int i = 0; i < 6; i++) w.Press("Volume Down Button");
        Assert.Equal("0%", w.Sound.VolumeText.Text);
        Assert.Equal(0f, w.Engine.Audio.ListenerVolume);
        Assert.False(w.Press("Volume Down Button"), "no step below silence");
        Assert.True(w.Press("Volume Up Button"));
        Assert.Equal(10, w.Engine.Prefs.GetInt(SavedKeys.MasterVolume, -1));
    }

    [Fact]
    public void Sound_off_keeps_the_volume_and_sound_on_brings_it_back_in_the_next_launch_too()
    {
        using var dir = new TemporaryDirectory();
        var w = new SettingsWorld(dir.Path);
        w.Press("Settings Button");
        w.Press("Volume Down Button");
        w.Press("Volume Down Button");
        w.Press("Sound Switch");
        Assert.Equal(0f, w.Engine.Audio.ListenerVolume);
        w.World.Quit();

        var next = new SettingsWorld(dir.Path);
        Assert.Equal(0f, next.Engine.Audio.ListenerVolume);
        next.Press("Settings Button");
        // Two steps down left 80, which survives both the mute and the restart. Switching sound on
        // then gives 0.8 squared, 0.64.
        Assert.Equal("80%", next.Sound.VolumeText!.Text);
        next.Press("Sound Switch");
        Assert.Equal(0.64f, next.Engine.Audio.ListenerVolume, 3);
    }

    /// <summary>
    /// Values are limited to 0 to 100 and rounded to the nearest ten: 47 becomes 50, -30 becomes 0
    /// and 250 becomes 100.
    /// </summary>
    [Theory]
    [InlineData(-30, 0)]
    [InlineData(47, 50)]
    [InlineData(250, 100)]
    public void A_volume_set_out_of_steps_or_range_is_kept_to_whole_steps(int asked, int kept)
    {
        var w = new SettingsWorld();
        w.Sound.SetVolume(asked);
        Assert.Equal(kept, w.Sound.Volume);
    }
}
