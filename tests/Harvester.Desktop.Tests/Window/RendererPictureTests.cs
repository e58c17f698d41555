/*
 * Runs HarvesterApp inside the test process with a real window and judges it by exit code, error
 * text, saved picture and a probe's allocation count. Each test passes its scene in as the Boot
 * delegate and gives the run a temporary directory of its own for data. The exit code is asserted
 * before any result is read, so a failed run reports its own error text instead of a missing file
 * or probe. World points become pixels through ShowcaseScene.Project, which must get the same
 * Width and Height that the run was given.
 */
using System.Numerics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Window;

/// <summary>Draws the showcase scene in a real window and checks the picture where each thing must land.</summary>
[Collection(WindowCollection.Name)]
public class RendererPictureTests
{
    private const int Width = 640;
    private const int Height = 360;

    [NeedsDisplayFact]
    public void The_showcase_scene_lands_where_the_left_handed_world_puts_it()
    {
        using var temp = new TemporaryDirectory();
        string shot = temp.File("showcase.png");
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = ShowcaseScene.Boot };
        var error = new StringWriter();

        int code = app.Run(["--screenshot", shot, "--frames", "2", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", temp.Path],
            TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        var image = Raylib.LoadImage(shot);
        try
        {
            // Pixels are read by absolute coordinates, so with another image size the samples
            // below would land on the wrong things.
            Assert.Equal((Width, Height), (image.Width, image.Height));
            // Image rows count down from the top: y = 3 is just under the upper edge, and Height -
            // 3 = 357 is just above the lower one.
            var sky = Pixel(image, Width / 2, 3);
            AssertNear(Native(ShowcaseScene.Sky), sky);

            var ground = Pixel(image, Width / 2, Height - 3);
            Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 40, $"ground should be green, is {ground}");

            // -x is on the left, +x on the right; the hidden wall in front of the camera must not cover them.
            var red = At(image, ShowcaseScene.RedCube);
            Assert.True(red.R > 120 && red.G < 60 && red.B < 60, $"red cube expected on the left, found {red}");
            var blue = At(image, ShowcaseScene.BlueCylinder);
            Assert.True(blue.B > 120 && blue.R < 80, $"blue cylinder expected on the right, found {blue}");

            // The mirrored cube shows its lit outside; with the wrong faces culled its dark inside shows.
            var (cx, cy) = ShowcaseScene.Project(ShowcaseScene.MirroredCube, Width, Height);
            // Counts over a block of 26 by 17 pixels (442) around the projected centre instead of
            // trusting one pixel; more than 40 must be bright, so the face need not fill the
            // block.
            int brightMagenta = 0;
            for (int y = cy - 8; y <= cy + 8; y++)
            for (int x = cx - 15; x <= cx + 10; x++)
            {
                var p = Pixel(image, x, y);
                if (p.R > 150 && p.B > 150 && p.G < 100) brightMagenta++;
            }
            Assert.True(brightMagenta > 40, $"mirrored cube's lit face: only {brightMagenta} bright magenta pixels");

            // The translucent grey block changes the sky behind it, and the sky's blue still shows through.
            var glass = At(image, ShowcaseScene.Glass + new Vector3(0f, 0.4f, 0f));
            // Two conditions: red must rise above the plain sky's, which shows the block was
            // drawn, and blue must still lead red by more than 30, which an opaque grey would not
            // give.
            Assert.True(glass.R > sky.R + 10 && glass.B > glass.R + 30, $"glass over sky should blend, is {glass} over {sky}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Scenes travel as names, which the test runner can show per case, and the switch in the test
    /// turns them back into boot methods. A name added here needs its own arm there, or it runs
    /// ShowcaseScene.
    /// </summary>
    public static TheoryData<string> Scenes => new() { nameof(ShowcaseScene), nameof(ScreensScene), nameof(CropScene) };

    [NeedsDisplayTheory]
    [MemberData(nameof(Scenes))]
    public void The_window_frame_loop_allocates_nothing_once_running(string scene)
    {
        using var temp = new TemporaryDirectory();
        // Filled in by the Boot delegate while app.Run executes, so it may be read only after the
        // run has returned with code 0.
        AllocationProbe? probe = null;
        Action<Harvester.Platform.Engine> boot = scene switch
        {
            nameof(ScreensScene) => ScreensScene.Boot,
            nameof(CropScene) => CropScene.Boot,
            _ => ShowcaseScene.Boot,
        };
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                boot(engine);
                // The probe is created after the scene's own boot, in the same engine, and its
                // count is read once the 90 frames are over.
                probe = engine.CreateObject("Allocation Probe").AddComponent<AllocationProbe>();
            },
        };
        var error = new StringWriter();

        int code = app.Run(["--frames", "90", "--dev", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", temp.Path], TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        Assert.Equal(0L, probe!.AllocatedBytes);
    }

    [NeedsDisplayFact]
    public void A_screenshot_run_that_the_game_quits_early_fails_without_a_file()
    {
        using var temp = new TemporaryDirectory();
        string shot = temp.File("never.png");
        // The game quits after 2 frames while the screenshot is due at frame 10, so the run ends
        // before there is a picture to save.
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = FrameProbe.Boot(_ => { }, quitAfterFrames: 2) };
        var error = new StringWriter();

        int code = app.Run(["--screenshot", shot, "--frames", "10", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", temp.Path], TextWriter.Null, error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("before frame 10; no screenshot was saved", error.ToString());
        Assert.False(File.Exists(shot));
    }

    private static Color At(Image image, Vector3 world)
    {
        var (x, y) = ShowcaseScene.Project(world, Width, Height);
        return Pixel(image, x, y);
    }

    private static Color Pixel(Image image, int x, int y) => Raylib.GetImageColor(image, x, y);

    private static Color Native(Harvester.Platform.Mathematics.Color c) => Harvester.Desktop.Rendering.ColorConversion.ToNative(c);

    private static void AssertNear(Color expected, Color actual)
    {
        // The byte channels widen to int before the subtraction, so 10 - 12 gives -2 and Abs
        // works. Alpha is not compared.
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"expected about {expected}, got {actual}");
    }
}
