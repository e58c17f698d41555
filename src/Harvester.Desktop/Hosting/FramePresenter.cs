using Harvester.Desktop.Audio;
using Harvester.Desktop.Rendering;
using Harvester.Desktop.Rendering.Output;
using Harvester.Desktop.Rendering.UI;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// Everything the player sees and hears of one frame: the scene, the screens over it, the developer readout,
/// and the frame's sounds. Built once the window is open; the host and the window benchmark share it.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private readonly SceneRenderer scene;
    private readonly UiFont font;
    private readonly IconLibrary icons;
    private readonly CanvasRenderer canvases;
    private readonly DeveloperOverlay? overlay;
    private readonly SoundPlayer? sound;

    /// <param name="withSound">True when an audio device is open.</param>
    /// <param name="preparation">Work started before the window opened (see <see cref="FramePreparation"/>), or null to do it now.</param>
    public FramePresenter(Engine engine, ILog log, bool developerMode, bool withSound, RenderOptions? render = null, FramePreparation? preparation = null)
    {
        scene = new SceneRenderer(engine, log, render ?? new RenderOptions(), preparation?.CropModels(log));
        font = UiFont.Load(preparation?.Font(log) ?? UiFont.Rasterise(), log);
        icons = new IconLibrary(scene.Meshes, scene.Lighting, log);
        canvases = new CanvasRenderer(engine, font, icons);
        if (developerMode) overlay = new DeveloperOverlay(new ScreenText());
        if (withSound) sound = new SoundPlayer(engine, log);
    }

    public SceneRenderer Scene => scene;

    /// <summary>Takes the real duration of each frame for the developer readout.</summary>
    public void AddFrameTime(double seconds) => overlay?.AddFrameTime(seconds);

    /// <summary>Bytes the drawing and the sounds have allocated so far, over all frames (for the window benchmark).</summary>
    public long BytesAllocated { get; private set; }

    /// <summary>Draws the frame and plays its sounds; call between the native begin and end of drawing.</summary>
    public void Present()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Draw();
        canvases.Draw();
        overlay?.Draw(scene.DrawnLastFrame);
        sound?.Update();
        BytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Quiets the loops while the window is minimised.</summary>
    public void Suspend() => sound?.Suspend();

    public void Dispose()
    {
        sound?.Dispose();
        canvases.Dispose();
        icons.Dispose();
        font.Dispose();
        scene.Dispose();
    }
}
