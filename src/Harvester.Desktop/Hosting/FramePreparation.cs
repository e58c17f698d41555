using Harvester.Desktop.Rendering.Models;
using Harvester.Desktop.Rendering.UI;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// The processor's share of building the first frame (the crop models, the font's glyphs), started on worker
/// threads before the window opens, so it runs while the window and the graphics driver start up. What needs
/// the window (uploads) still happens on its thread, in <see cref="FramePresenter"/>.
/// </summary>
internal sealed class FramePreparation
{
    private readonly Task<CropModelSet[]> cropModels;
    private readonly Task<FontRaster> font;

    private FramePreparation()
    {
        cropModels = Task.Run(Rendering.Models.CropModels.BuildAll);
        font = Task.Run(UiFont.Rasterise);
    }

    public static FramePreparation Start() => new();

    /// <summary>The crop models, or null (and a log line) when building them failed: they are then built again on the spot.</summary>
    public CropModelSet[]? CropModels(ILog log) => Result(cropModels, "the crop models", log);

    public FontRaster? Font(ILog log) => Result(font, "the font", log);

    private static T? Result<T>(Task<T> task, string what, ILog log)
        where T : class
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            log.Warning($"Preparing {what} ahead of the window failed ({e.Message}); doing it now.");
            return null;
        }
    }
}
