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
