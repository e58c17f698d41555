using Harvester.Desktop.Rendering.Output;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Window;

/// <summary>The picture settings in a real window: level of detail and anti-aliasing change the cost, not what the player sees.</summary>
[Collection(WindowCollection.Name)]
public class PictureSettingsTests
{
    private const int Width = 640;
    private const int Height = 360;

    [NeedsDisplayFact]
    public void A_field_drawn_with_level_of_detail_looks_like_one_drawn_in_full_but_is_not_drawn_the_same()
    {
        using var temp = new TemporaryDirectory();
        var (on, _) = Shoot(temp, "lod-on", FieldScene.Boot, "--lod", "on");
        var (off, _) = Shoot(temp, "lod-off", FieldScene.Boot, "--lod", "off");
        try
        {
            var (changed, far, band) = Compare(on, off);
            // Simpler shapes and pictures do change pixels (so they are in use) ...
            Assert.True(changed > 0.002, $"only {changed:P2} of the pixels changed: level of detail is not in use");
            // ... but no stretch of the picture changes its colour.
            // A dense field changes many single pixels where a picture's edge is not the model's; a lost, dark or
            // misplaced picture would change far more, and the mean colour of whole rows with them.
            Assert.True(far < 0.2, $"{far:P2} of the pixels changed by more than a quarter of their brightness");
            Assert.True(band < 6.0, $"a band of rows changed its mean colour by {band:F1} levels");
        }
        finally
        {
            Raylib.UnloadImage(on);
            Raylib.UnloadImage(off);
        }
    }

    [NeedsDisplayFact]
    public void Anti_aliasing_is_chosen_from_the_renderer_and_logged_and_4x_smooths_only_the_edges()
    {
        using var temp = new TemporaryDirectory();
        var (auto, autoLog) = Shoot(temp, "auto", ShowcaseScene.Boot);
        var (fourX, fourLog) = Shoot(temp, "4x", ShowcaseScene.Boot, "--anti-aliasing", "4x");
        var (off, offLog) = Shoot(temp, "off", ShowcaseScene.Boot, "--anti-aliasing", "off");
        try
        {
            string renderer = RendererOf(autoLog);
            bool software = AntiAliasingChoice.IsSoftwareRenderer(renderer);
            Assert.Contains(software ? "anti-aliasing off (auto: a software renderer)" : "anti-aliasing 4x (auto: a graphics card)", autoLog);
            Assert.Contains("anti-aliasing 4x.", fourLog);
            Assert.Contains("anti-aliasing off.", offLog);

            var (changed, _, band) = Compare(fourX, off);
            Assert.True(changed > 0.001, $"4x changed only {changed:P3} of the pixels: no edge was smoothed");
            Assert.True(changed < 0.1 && band < 3.0, $"4x changed {changed:P2} of the pixels, a band by {band:F1}: more than the edges");
            if (software) Assert.Equal(0, Compare(auto, off).Changed);
        }
        finally
        {
            Raylib.UnloadImage(auto);
            Raylib.UnloadImage(fourX);
            Raylib.UnloadImage(off);
        }
    }

    [NeedsDisplayFact]
    public void Map_shadows_fall_away_from_the_sun_from_the_casters_foot_and_leave_the_lit_ground_as_it_was()
    {
        using var temp = new TemporaryDirectory();
        var (high, highLog) = Shoot(temp, "high", PillarScene.Boot, "--shadows", "high");
        var (low, lowLog) = Shoot(temp, "low", PillarScene.Boot, "--shadows", "low");
        var (blobs, _) = Shoot(temp, "blobs", PillarScene.Boot, "--shadows", "blobs");
        var (auto, autoLog) = Shoot(temp, "auto", PillarScene.Boot);
        var (hidden, _) = Shoot(temp, "hidden", PillarScene.BootHidden, "--shadows", "high");
        try
        {
            Assert.Contains("Shadows: high.", highLog);
            Assert.Contains("Shadows: low.", lowLog);
            bool software = AntiAliasingChoice.IsSoftwareRenderer(RendererOf(autoLog));
            Assert.Contains(software ? "Shadows: blobs (auto: a software renderer)." : "Shadows: high (auto: a graphics card).", autoLog);

            foreach (var (map, name) in new[] { (high, "high"), (low, "low") })
            {
                // East of the pillar, from its foot out along the shadow's length: dark; the west: as bright as with blobs.
                foreach (float x in new[] { 0.9f, 1.8f, 2.6f })
                {
                    Assert.True(Brightness(map, x, 0f) < 0.8 * Brightness(map, -x, 0f),
                        $"{name}: the ground {x} east of the pillar ({Brightness(map, x, 0f):F0}) is not in its shadow (west: {Brightness(map, -x, 0f):F0})");
                }
                // Past the shadow's end, and the open ground round about: no shadow, no speckle.
                foreach (var (x, z) in new[] { (4.2f, 0f), (-3f, 4f), (3f, -5f), (6f, 5f), (-7f, -4f), (0f, 3f) })
                {
                    Assert.True(Math.Abs(Brightness(map, x, z) - Brightness(blobs, x, z)) < 6.0,
                        $"{name}: the open ground at ({x}, {z}) reads {Brightness(map, x, z):F0} against {Brightness(blobs, x, z):F0} with blobs");
                }
            }
            // Hidden as a building in the camera's way is, the pillar still shades the ground.
            foreach (float x in new[] { 0.9f, 1.8f, 2.6f })
            {
                Assert.True(Brightness(hidden, x, 0f) < 0.8 * Brightness(hidden, -x, 0f), $"the hidden pillar casts no shadow {x} east of it");
            }
            // Blobs lie round the foot alike on every side.
            Assert.True(Math.Abs(Brightness(blobs, 2.6f, 0f) - Brightness(blobs, -2.6f, 0f)) < 4.0, "the blob is not round the foot");
            if (software) Assert.Equal(0, Compare(auto, blobs).Changed);
        }
        finally
        {
            Raylib.UnloadImage(high);
            Raylib.UnloadImage(low);
            Raylib.UnloadImage(blobs);
            Raylib.UnloadImage(auto);
            Raylib.UnloadImage(hidden);
        }
    }

    /// <summary>The mean brightness (0 to 255) of a 3x3 patch round where a point of the pillar scene's ground lands.</summary>
    private static double Brightness(Image image, float x, float z)
    {
        var (px, py) = PillarScene.Project(x, z, Width, Height);
        double sum = 0;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            var c = Raylib.GetImageColor(image, px + dx, py + dy);
            sum += (c.R + c.G + c.B) / 3.0;
        }
        return sum / 9.0;
    }

    private static (Image Image, string Log) Shoot(TemporaryDirectory temp, string name, Action<Harvester.Platform.Engine> boot, params string[] extra)
    {
        string folder = temp.File(name);
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "shot.png");
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = boot };
        var error = new StringWriter();
        string[] args = ["--screenshot", shot, "--frames", "3", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", folder, .. extra];
        int code = app.Run(args, TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        return (Raylib.LoadImage(shot), File.ReadAllText(Path.Combine(folder, "harvester.log")));
    }

    private static string RendererOf(string log)
    {
        int at = log.IndexOf("Renderer ", StringComparison.Ordinal);
        Assert.True(at >= 0, "the log does not name the renderer");
        int end = log.IndexOf(';', at);
        return log[(at + "Renderer ".Length)..end];
    }

    /// <summary>
    /// The share of pixels that differ at all, the share that differ by more than 64 levels in a channel, and the
    /// largest change of mean colour over a band of 20 rows.
    /// </summary>
    private static (double Changed, double Far, double Band) Compare(Image a, Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long changed = 0, far = 0;
        double band = 0;
        const int bandRows = 20;
        for (int top = 0; top < a.Height; top += bandRows)
        {
            double sumA = 0, sumB = 0;
            int pixels = 0;
            for (int y = top; y < Math.Min(a.Height, top + bandRows); y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > 0) changed++;
                if (d > 64) far++;
                sumA += p.R + p.G + p.B;
                sumB += q.R + q.G + q.B;
                pixels++;
            }
            band = Math.Max(band, Math.Abs(sumA - sumB) / (3.0 * pixels));
        }
        double total = (double)a.Width * a.Height;
        return (changed / total, far / total, band);
    }
}
