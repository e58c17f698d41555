/*
 * Takes one screenshot per test scene and reads single pixels from it, either at fractions of a
 * screen rectangle or at projected world points. Screenshot.Take already asserts the exit code and
 * the picture size, so the tests deal only with colours. Most checks ask which channel dominates;
 * AssertNear is used where a definite colour or a second pixel gives the expected value. Rectangle
 * fractions start at the bottom-left, and Screenshot flips them to image rows.
 */
using Harvester.Desktop.Tests.Fixtures;
using Harvester.Platform.UI;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Window;

/// <summary>Draws known screens and known crops in a real window and checks the picture where each thing must land.</summary>
[Collection(WindowCollection.Name)]
public class ScreensPictureTests
{
    [NeedsDisplayFact]
    public void Screens_land_at_their_rectangles_in_order_with_fills_tints_text_and_icons()
    {
        using var shot = Screenshot.Take(ScreensScene.Boot, ScreensScene.Width, ScreensScene.Height);

        // Sampled away from the middle because the panel's child covers the centre, which the next
        // check reads.
        var red = shot.At(ScreensScene.Panel, 0.15f, 0.2f);
        Assert.True(red.R > 200 && red.G < 60 && red.B < 60, $"panel should be red, is {red}");
        var dot = shot.At(ScreensScene.Panel, 0.5f, 0.5f);
        Assert.True(dot.R > 200 && dot.G > 200 && dot.B < 60, $"the panel's child is drawn over it, found {dot}");
        var blue = shot.At(ScreensScene.TopSquare, 0.5f, 0.5f);
        Assert.True(blue.B > 200 && blue.R < 60, $"the higher canvas covers the lower one, found {blue}");

        var filled = shot.At(ScreensScene.Bar, 0.25f, 0.5f);
        Assert.True(filled.G > 180 && filled.R < 60, $"the filled half of the bar is green, found {filled}");
        var empty = shot.At(ScreensScene.Bar, 0.75f, 0.5f);
        // Fraction 1.1 lies a tenth of the bar's width past its right edge, so this pixel gives
        // the background to compare the unfilled half with.
        var beside = shot.At(ScreensScene.Bar, 1.1f, 0.5f);
        AssertNear(beside, empty, "the unfilled half shows what is behind the bar");

        var tinted = shot.At(ScreensScene.DisabledButton, 0.5f, 0.5f);
        AssertNear(new Color(128, 128, 128, 255), tinted, "the disabled button's image takes its tint");

        // Left-aligned text: bright strokes in the label's left part, none in its far right.
        int left = shot.CountBright(ScreensScene.Label, 0f, 0.5f);
        int right = shot.CountBright(ScreensScene.Label, 0.85f, 1f);
        Assert.True(left > 300, $"the label's text should show, only {left} bright pixels");
        // CountBright takes a pixel only when all three channels exceed 200, so zero means no
        // near-white pixel at all in the last 15 percent of the label.
        Assert.Equal(0, right);

        var icon = shot.At(ScreensScene.Icon, 0.5f, 0.45f);
        Assert.True(icon.R > 150 && icon.R > icon.G + 80, $"the tomato icon shows a red fruit, found {icon}");
    }

    [NeedsDisplayFact]
    public void Crop_meshes_are_drawn_where_their_objects_stand_and_shadows_fall_under_objects()
    {
        using var shot = Screenshot.Take(CropScene.Boot, 640, 360);

        var tomato = shot.AtWorld(CropScene.Tomato + new System.Numerics.Vector3(0f, 0.3f, 0f));
        Assert.True(tomato.R > 120 && tomato.G < 80 && tomato.B < 80, $"tomato expected on the left, found {tomato}");
        var carrot = shot.AtWorld(CropScene.Carrot + new System.Numerics.Vector3(0f, 0.4f, 0f));
        Assert.True(carrot.R > 100 && carrot.R > carrot.G + 40 && carrot.G > carrot.B + 30, $"orange carrot expected on the right, found {carrot}");

        // Setting Y to 0 gives the ground point straight below the block; the second point is 2
        // units along x at the same depth. Comparing the two makes the shadow check relative, so
        // it does not hang on the ground's exact green.
        var under = shot.AtWorld(CropScene.FloatingBlock with { Y = 0f });
        var open = shot.AtWorld(CropScene.FloatingBlock with { X = CropScene.FloatingBlock.X + 2f, Y = 0f });
        Assert.True(open.G > open.R + 40, $"open ground should be green, is {open}");
        Assert.True(under.G < open.G - 15, $"the ground under the floating block should be shaded: {under} against {open}");
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        // Each colour channel may differ by up to 4, so an expected 128 accepts 124 to 132; alpha
        // is ignored.
        Assert.True(Math.Abs(expected.R - actual.R) <= 4 && Math.Abs(expected.G - actual.G) <= 4 && Math.Abs(expected.B - actual.B) <= 4,
            $"{what}: expected about {expected}, got {actual}");
    }
}
