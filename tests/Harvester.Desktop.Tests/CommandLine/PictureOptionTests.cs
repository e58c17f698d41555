/*
 * Covers the picture options from the command line to the values used for drawing. The first tests
 * parse anti-aliasing, level of detail and shadow settings, good and bad. The last two resolve a
 * setting together with the renderer's name: automatic picks the cheap choice on a software
 * renderer and the full one otherwise, while an explicit setting wins on both.
 */
using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Rendering.Output;
using Harvester.Game.Settings;

namespace Harvester.Desktop.Tests.CommandLine;

public class PictureOptionTests
{
    /// <summary>
    /// The empty row fixes the defaults, automatic anti-aliasing with level of detail on, and 4X
    /// shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], AntiAliasing.Auto, true)]
    [InlineData(new[] { "--anti-aliasing", "off" }, AntiAliasing.Off, true)]
    [InlineData(new[] { "--anti-aliasing", "2x" }, AntiAliasing.TwoX, true)]
    [InlineData(new[] { "--anti-aliasing", "4X", "--lod", "off" }, AntiAliasing.FourX, false)]
    [InlineData(new[] { "--anti-aliasing", "auto", "--lod", "on" }, AntiAliasing.Auto, true)]
    public void Reads_the_picture_settings(string[] args, AntiAliasing antiAliasing, bool levelOfDetail)
    {
        var run = Assert.IsType<RunGame>(LaunchCommandLine.Parse(args));

        // Compares the whole render options, so the shadow setting must also still be at its
        // default.
        Assert.Equal(new RenderOptions { AntiAliasing = antiAliasing, LevelOfDetail = levelOfDetail }, run.Options.Render);
    }

    [Theory]
    [InlineData(new[] { "--anti-aliasing", "8x" }, "--anti-aliasing must be one of auto, off, 2x, 4x; not '8x'")]
    [InlineData(new[] { "--anti-aliasing" }, "--anti-aliasing")]
    [InlineData(new[] { "--lod", "maybe" }, "--lod must be on or off; not 'maybe'")]
    [InlineData(new[] { "--lod" }, "--lod")]
    [InlineData(new[] { "--shadows", "soft" }, "--shadows must be one of auto, blobs, low, high; not 'soft'")]
    [InlineData(new[] { "--shadows" }, "--shadows")]
    public void A_bad_picture_setting_is_a_usage_error_naming_it(string[] args, string expected)
    {
        var error = Assert.IsType<UsageError>(LaunchCommandLine.Parse(args));

        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The flag tells a shadow quality given on the command line from the default, which the
    /// quality alone would not show if someone passed auto.
    /// </summary>
    [Theory]
    [InlineData(new string[0], ShadowQuality.Auto, false)]
    [InlineData(new[] { "--shadows", "blobs" }, ShadowQuality.Blobs, true)]
    [InlineData(new[] { "--shadows", "LOW" }, ShadowQuality.Low, true)]
    [InlineData(new[] { "--shadows", "high", "--lod", "off" }, ShadowQuality.High, true)]
    public void Reads_the_shadow_quality(string[] args, ShadowQuality shadows, bool given)
    {
        var run = Assert.IsType<RunGame>(LaunchCommandLine.Parse(args));

        Assert.Equal((shadows, given), (run.Options.Render.Shadows, run.Options.ShadowsGiven));
    }

    /// <summary>
    /// An empty renderer name counts as hardware, so automatic then gives high shadows.
    /// </summary>
    [Theory]
    [InlineData(ShadowQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", ShadowQuality.Blobs)]
    [InlineData(ShadowQuality.Auto, "SwiftShader Device (Subzero)", ShadowQuality.Blobs)]
    [InlineData(ShadowQuality.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", ShadowQuality.High)]
    [InlineData(ShadowQuality.Auto, "", ShadowQuality.High)]
    [InlineData(ShadowQuality.Low, "NVIDIA GeForce RTX 3060/PCIe/SSE2", ShadowQuality.Low)]
    [InlineData(ShadowQuality.High, "llvmpipe (LLVM 15.0.6, 256 bits)", ShadowQuality.High)]
    [InlineData(ShadowQuality.Blobs, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", ShadowQuality.Blobs)]
    public void Auto_keeps_the_blobs_on_a_software_renderer_only_and_a_choice_is_kept(ShadowQuality setting, string renderer, ShadowQuality drawn)
    {
        Assert.Equal(drawn, ShadowChoice.Resolve(setting, renderer));
    }

    /// <summary>
    /// One hardware name contains "LLVM" and must still get 4 samples, so finding that word alone
    /// cannot mark a software renderer. A count of 1 means no multisampling, and an explicit 2x or
    /// 4x holds even on a software renderer.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", 1)]
    [InlineData(AntiAliasing.Auto, "softpipe", 1)]
    [InlineData(AntiAliasing.Auto, "SwiftShader Device (Subzero)", 1)]
    [InlineData(AntiAliasing.Auto, "Microsoft Basic Render Driver", 1)]
    [InlineData(AntiAliasing.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData(AntiAliasing.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", 4)]
    [InlineData(AntiAliasing.Auto, "", 4)]
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1)]
    [InlineData(AntiAliasing.TwoX, "llvmpipe (LLVM 15.0.6, 256 bits)", 2)]
    [InlineData(AntiAliasing.FourX, "llvmpipe (LLVM 15.0.6, 256 bits)", 4)]
    public void Auto_turns_anti_aliasing_off_on_a_software_renderer_only_and_a_choice_is_kept(AntiAliasing setting, string renderer, int samples)
    {
        Assert.Equal(samples, AntiAliasingChoice.Samples(setting, renderer));
    }
}
