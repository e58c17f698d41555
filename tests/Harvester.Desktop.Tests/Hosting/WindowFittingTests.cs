/*
 * Checks the arithmetic that lays a window on a monitor, with plain rectangles and no real
 * display. WindowFitting.Fit takes the wanted placement, the monitors and the index of the current
 * one, and returns a placement, the area used and whether the window was shrunk.
 */
using Harvester.Desktop.Hosting;

namespace Harvester.Desktop.Tests.Hosting;

public class WindowFittingTests
{
    private static readonly ScreenArea FullHd = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Hd = new(0, 0, 1280, 720);
    // A second monitor to the right of the first.
    private static readonly ScreenArea RightHd = new(1920, 0, 1280, 720);

    /// <summary>
    /// Leaving out x and y means that no place is remembered.
    /// </summary>
    private static WindowPlacement At(int width, int height, int? x = null, int? y = null) => new() { Width = width, Height = height, X = x, Y = y };

    /// <summary>
    /// Each row holds a description, the wanted window, the monitors, the current monitor's index,
    /// the expected placement and whether it shrinks. Shrinking uses the tighter ratio: 1000x1600
    /// on 1920x1080 scales by 1080/1600 = 0.675 to 675x1080, and centring gives (1920 - 675) / 2 =
    /// 622.5, cut to 622. On the second monitor its offset is added: 1920 + (1280 - 1024) / 2 =
    /// 2048.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], int, WindowPlacement, bool> Cases => new()
    {
        { "a screen-sized window on its screen", At(1920, 1080), [FullHd], 0, At(1920, 1080, 0, 0), false },
        { "the same at 720p", At(1280, 720), [Hd], 0, At(1280, 720, 0, 0), false },
        { "nothing remembered: centred", At(1280, 720), [FullHd], 0, At(1280, 720, 320, 180), false },
        { "a remembered place the grown window no longer fits", At(1920, 1080, 320, 180), [FullHd], 0, At(1920, 1080, 0, 0), false },
        { "a remembered place that still fits is kept", At(1280, 720, 100, 50), [FullHd], 0, At(1280, 720, 100, 50), false },
        { "a window flush with the far corner still fits", At(1280, 720, 640, 360), [FullHd], 0, At(1280, 720, 640, 360), false },
        { "a place on a monitor that is gone", At(960, 540, 9000, 9000), [FullHd], 0, At(960, 540, 480, 270), false },
        { "centred on the monitor its corner was on", At(1280, 720, 2000, 100), [FullHd, RightHd], 0, At(1280, 720, 1920, 0), false },
        { "kept on the second monitor when it fits there", At(1024, 576, 2000, 100), [FullHd, RightHd], 0, At(1024, 576, 2000, 100), false },
        { "nothing remembered: the monitor it opened on", At(1024, 576), [FullHd, RightHd], 1, At(1024, 576, 2048, 72), false },
        { "larger than the screen: shrunk, same aspect", At(1920, 1080), [Hd], 0, At(1280, 720, 0, 0), true },
        { "wider than the screen: width-bound", At(2400, 1200), [FullHd], 0, At(1920, 960, 0, 60), true },
        { "taller than the screen: height-bound", At(1000, 1600), [FullHd], 0, At(675, 1080, 622, 0), true },
        { "too big at a remembered place: shrunk on that monitor", At(1920, 1080, 1950, 10), [FullHd, RightHd], 0, At(1280, 720, 1920, 0), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_is_laid_on_its_monitor(string because, WindowPlacement asked, ScreenArea[] monitors, int current, WindowPlacement expected, bool shrunk)
    {
        var fit = WindowFitting.Fit(asked, monitors, current);

        Assert.True(fit is not null, because);
        Assert.Equal((expected, shrunk), (fit.Value.Placement, fit.Value.Shrunk));
        // The returned area must be the monitor the window was laid on; a right placement paired
        // with another monitor's area fails here.
        Assert.True(fit.Value.Area.Holds(expected.X!.Value, expected.Y!.Value, expected.Width, expected.Height), because);
    }

    [Fact]
    public void Fullscreen_is_kept_and_no_monitor_leaves_the_window_as_asked()
    {
        var asked = At(1920, 1080, 320, 180) with { Fullscreen = true };

        // The size and place under a fullscreen window are fitted too: 1920x1080 becomes 1280x720
        // at the corner, and only the flag passes through unchanged.
        Assert.Equal(At(1280, 720, 0, 0) with { Fullscreen = true }, WindowFitting.Fit(asked, [Hd], 0)!.Value.Placement);
        // With no monitors there is nothing to fit to, and null says so.
        Assert.Null(WindowFitting.Fit(asked, [], 0));
    }
}
