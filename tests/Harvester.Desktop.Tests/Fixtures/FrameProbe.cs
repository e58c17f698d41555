using Harvester.Platform;
using Harvester.Platform.Scenes;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>Counts the frames a host runs, records the quitting hook, and can ask to quit after some frames.</summary>
public sealed class FrameProbe : Component
{
    public int Frames { get; private set; }

    public bool QuittingCalled { get; private set; }

    public int QuitAfterFrames { get; set; } = int.MaxValue;

    protected override void Frame()
    {
        Frames++;
        if (Frames >= QuitAfterFrames) Engine.RequestQuit();
    }

    protected override void Quitting() => QuittingCalled = true;

    /// <summary>A boot that loads a scene holding only a probe, and hands the probe out.</summary>
    public static Action<Engine> Boot(Action<FrameProbe> created, int quitAfterFrames = int.MaxValue) => engine =>
    {
        engine.Scenes.Add(100, "Probe", e =>
        {
            var probe = e.CreateObject("Probe").AddComponent<FrameProbe>();
            probe.QuitAfterFrames = quitAfterFrames;
            created(probe);
        });
        engine.LoadSceneNow(100);
    };
}
