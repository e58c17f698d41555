using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;

namespace Harvester.Platform.Tests;

/// <summary>An engine with one scene built by the test, stepped at 0.02 s per frame (one physics step each).</summary>
internal sealed class TestWorld
{
    public TestWorld(Action<Engine> build, float frameSeconds = 0.02f)
    {
        Log = new MemoryLog();
        Engine = new Engine(new EngineOptions { Log = Log, Seed = 1 });
        Engine.Scenes.Add(0, "test", build);
        Host = new HeadlessHost(Engine, frameSeconds) { FailOnComponentError = true };
        Engine.LoadSceneNow(0);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }

    public void Frames(int n) => Host.Frames(n);
}
