namespace Harvester.Desktop.Hosting;

/// <summary>Told after each frame the window host shows: how a benchmark times the real game loop.</summary>
internal interface IFrameWatcher
{
    /// <param name="frame">Frames shown so far, this one included.</param>
    void FrameShown(long frame, FramePresenter presenter);
}
