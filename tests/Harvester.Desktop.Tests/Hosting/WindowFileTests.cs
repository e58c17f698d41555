/*
 * Checks reading window.json through WindowPlacement.FromJson: partial files, a round trip through
 * ToJson, and a value of the wrong type.
 */
using Harvester.Desktop.Hosting;

namespace Harvester.Desktop.Tests.Hosting;

/// <summary>window.json is read by generated code: members a file leaves out keep their defaults, as before.</summary>
public class WindowFileTests
{
    /// <summary>
    /// The second row leaves out the width and expects the default 1280, while the height it does
    /// give is kept.
    /// </summary>
    [Theory]
    [InlineData("""{"width":800,"height":600}""", 800, 600, false)]
    [InlineData("""{"height":600}""", 1280, 600, false)]
    [InlineData("""{"width":800,"height":600,"fullscreen":true,"x":5,"y":6}""", 800, 600, true)]
    public void A_file_with_members_left_out_keeps_their_defaults(string json, int width, int height, bool fullscreen)
    {
        var placement = WindowPlacement.FromJson(json);

        Assert.NotNull(placement);
        Assert.Equal((width, height, fullscreen), (placement.Width, placement.Height, placement.Fullscreen));
    }

    [Fact]
    public void Graphics_choices_left_out_keep_their_defaults_and_a_written_file_reads_back()
    {
        var placement = WindowPlacement.FromJson("""{"width":800,"height":600,"graphics":{"vsync":true}}""")!;

        Assert.Equal(new SavedGraphics { VSync = true }, placement.Graphics);
        // Placements compare by value, nested graphics included, so a member lost in writing or
        // reading would show here.
        Assert.Equal(placement, WindowPlacement.FromJson(placement.ToJson()));
        // Text where a number belongs gives null and not an exception, so callers must be ready
        // for null.
        Assert.Null(WindowPlacement.FromJson("""{"width":"wide"}"""));
    }
}
