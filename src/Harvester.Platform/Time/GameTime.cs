namespace Harvester.Platform.Time;

/// <summary>
/// Frame timing of one engine. During a physics step <see cref="DeltaTime"/> reports the fixed step,
/// so code shared between frames and steps reads "the step's delta time" naturally.
/// </summary>
public sealed partial class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    private float timeScale = 1f;

    /// <summary>Scaled duration of the current frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real duration of the current frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>
    /// The scale play runs at: 0 while anything holds play paused (see <see cref="HoldPause"/>), else the
    /// scale last set. Setting it chooses the scale for when no pause is held; it never lifts a pause.
    /// </summary>
    public float TimeScale
    {
        get => IsPaused ? 0f : timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            timeScale = value;
        }
    }

    /// <summary>Frames per second the host paces to; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical sync count: 0 off, 1 every refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealElapsed { get; private set; }

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by physics steps.</summary>
    internal float Accumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * TimeScale;
        Elapsed += FrameDeltaTime;
        RealElapsed += unscaledDelta;
    }
}
