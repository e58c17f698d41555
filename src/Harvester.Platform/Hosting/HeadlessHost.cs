namespace Harvester.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: fixed frame time, as fast as the CPU allows. Tests, the autoplay
/// bot, soak runs and benchmarks all drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        if (frameSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "A frame must last longer than zero.");
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    public float FrameSeconds { get; }

    /// <summary>When set, an exception escaping a component fails the run instead of being logged and skipped.</summary>
    public bool FailOnComponentError { get; set; }

    /// <summary>When set, each frame ends by waiting for the saved stores' writer, so that the files and the save
    /// outcome are the same at every frame boundary however the writer thread is scheduled (tests).</summary>
    public bool SettleSaves { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>Simulated seconds so far.</summary>
    public double SimulatedSeconds => FramesRun * (double)FrameSeconds;

    // Errors up to here have failed a frame already (or were let pass); one reported between frames, from a
    // service callback, fails the frame after it.
    private int errorsSeen;

    public void Frame()
    {
        Engine.RunFrame(FrameSeconds);
        if (SettleSaves) Engine.Saves.Settle();
        FramesRun++;
        int seen = errorsSeen;
        errorsSeen = Engine.Errors.Count;
        if (FailOnComponentError && errorsSeen > seen) throw new ComponentFailureException(Engine.Errors[seen]);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count && !Engine.QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames for a span of simulated time.</summary>
    public void RunFor(double seconds)
    {
        long frames = (long)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        for (long i = 0; i < frames && !Engine.QuitRequested; i++) Frame();
    }

    /// <summary>Runs until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        long frames = (long)Math.Ceiling(maxSeconds / FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return false;
            Frame();
        }
        return condition();
    }
}

public sealed class ComponentFailureException(ComponentError error)
    : Exception($"A component failed: {error}", error.Exception)
{
    public ComponentError Error { get; } = error;
}
