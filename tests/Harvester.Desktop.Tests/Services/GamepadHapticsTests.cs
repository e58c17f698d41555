/*
 * Checks which gamepad GamepadHaptics rumbles and how its patterns compare. The class gets two
 * functions, one telling whether a pad is connected and one playing a rumble, so the tests need no
 * device and read the result from a list.
 */
using Harvester.Desktop.Services;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

public class GamepadHapticsTests
{
    /// <summary>
    /// The arguments are the numbers of the connected pads; with none given, no pad is connected.
    /// The returned list fills as the haptics are called.
    /// </summary>
    private static (GamepadHaptics Haptics, List<(int Pad, GamepadHaptics.Rumble Rumble)> Played) With(params int[] connected)
    {
        var played = new List<(int, GamepadHaptics.Rumble)>();
        return (new GamepadHaptics(pad => connected.Contains(pad), (pad, r) => played.Add((pad, r))), played);
    }

    [Fact]
    public void Selection_is_light_and_short_success_medium_and_the_plain_vibration_strongest_and_shorter()
    {
        var (haptics, played) = With(0);
        haptics.PlayPreset(HapticPreset.Selection);
        haptics.PlayPreset(HapticPreset.Success);
        haptics.Vibrate();

        Assert.True(haptics.SupportsPresets);
        // The list follows the order of the calls above, so the indexes depend on it.
        var (selection, success, plain) = (played[0].Rumble, played[1].Rumble, played[2].Rumble);
        // Strength is compared as the sum of both motors and only relative to the other patterns,
        // so the exact figures can be tuned as long as this ranking holds.
        Assert.True(selection.Left + selection.Right < success.Left + success.Right, "selection is lighter than success");
        Assert.True(success.Left + success.Right < plain.Left + plain.Right, "the plain vibration is the strongest");
        Assert.True(selection.Seconds < success.Seconds && plain.Seconds < success.Seconds, "success lasts longest");
        Assert.All(played, p => Assert.InRange(p.Rumble.Left, 0f, 1f));
    }

    [Fact]
    public void The_rumble_goes_to_the_first_connected_gamepad_only()
    {
        // Pads 2 and 3 are connected but 0 is not, so always using the first slot would fail here.
        var (haptics, played) = With(2, 3);
        haptics.Vibrate();
        Assert.Equal([2], played.Select(p => p.Pad));
    }

    [Fact]
    public void Without_a_gamepad_nothing_is_played()
    {
        var (haptics, played) = With();
        haptics.Vibrate();
        haptics.PlayPreset(HapticPreset.Success);
        // Both the plain vibration and a preset must do nothing, without throwing, when no pad is
        // found.
        Assert.Empty(played);
    }
}
