namespace Harvester.Platform.Time;

/// <summary>What a speed check found: the frame clock ran <see cref="Rate"/> times as fast as <see cref="Reference"/>.</summary>
public sealed record ClockRateReading(string Reference, double Rate, double OverSeconds);

/// <summary>
/// Watches for a speed hack: the monotonic clock the host measures its frames with running faster than a reference,
/// the wall clock (sampled here) or a trusted outside time (internet time, fed in by whoever asks for it). Rates
/// are taken per interval (about a second against the wall clock, at least <see cref="MinReferenceSeconds"/>
/// against the outside time) and judged by their median over a window of several intervals: a one-off jump of
/// either clock (a wall clock set by the user, a laptop suspended, a long frame) is a single odd interval and
/// changes nothing, while a tool that speeds up the timers shows in every interval. Scaled game time plays no part.
/// Without a frame clock (the headless host steps fixed frames as fast as it can) nothing is measured.
/// Sampling allocates nothing; main thread only.
/// </summary>
public sealed class ClockRateWatch
{
    public const string WallClockReference = "the wall clock";
    public const string InternetTimeReference = "internet time";

    /// <summary>A rate more than this fraction above 1 is a speed-up; clock drift and slewing are far smaller.</summary>
    public const double DefaultTolerance = 0.25;

    /// <summary>Seconds of the frame clock between two wall-clock samples.</summary>
    public const double SampleSeconds = 1.0;

    public const int WallIntervals = 10;
    public const int ReferenceIntervals = 3;

    /// <summary>Outside readings closer than this are skipped: a network answer's latency must be small against the interval.</summary>
    public const double MinReferenceSeconds = 10.0;

    private readonly RateWindow wallRates = new(WallIntervals);
    private readonly RateWindow referenceRates = new(ReferenceIntervals);
    private IClock wallClock;
    private IMonotonicClock? frameClock;
    private double tolerance = DefaultTolerance;

    private bool hasWallBase;
    private double wallBaseMonotonic;
    private DateTime wallBase;

    private bool hasReferenceBase;
    private double referenceBaseMonotonic;
    private DateTime referenceBase;

    public ClockRateWatch(IClock wallClock)
    {
        this.wallClock = wallClock ?? throw new ArgumentNullException(nameof(wallClock));
    }

    /// <summary>The wall clock compared against; a new one starts the measurement afresh.</summary>
    public IClock WallClock
    {
        get => wallClock;
        set
        {
            wallClock = value ?? throw new ArgumentNullException(nameof(value));
            Restart();
        }
    }

    /// <summary>The clock the host measures frames with; null (the default) measures nothing.</summary>
    public IMonotonicClock? FrameClock
    {
        get => frameClock;
        set
        {
            frameClock = value;
            Restart();
        }
    }

    /// <summary>True while there is a frame clock and no speed-up has been found yet.</summary>
    public bool IsMeasuring => frameClock is not null && Detection is null;

    /// <summary>The speed-up found, once found; the watch then stops measuring.</summary>
    public ClockRateReading? Detection { get; private set; }

    /// <summary>Raised once, when a speed-up is found.</summary>
    public event Action<ClockRateReading>? SpeedUpDetected;

    /// <summary>Called once per frame by the engine; takes a wall-clock sample when a sample interval has passed.</summary>
    public void Sample()
    {
        if (!IsMeasuring) return;
        double monotonic = frameClock!.Seconds;
        if (hasWallBase)
        {
            double elapsed = monotonic - wallBaseMonotonic;
            if (elapsed >= 0 && elapsed < SampleSeconds) return;
        }
        DateTime wall = wallClock.UtcNow;
        if (hasWallBase) AddInterval(wallRates, WallClockReference, monotonic - wallBaseMonotonic, (wall - wallBase).TotalSeconds);
        hasWallBase = true;
        wallBaseMonotonic = monotonic;
        wallBase = wall;
    }

    /// <summary>
    /// A reading of a trusted outside clock: it was <paramref name="referenceUtc"/> when the frame clock read
    /// <paramref name="monotonicSeconds"/>.
    /// </summary>
    public void AddReference(double monotonicSeconds, DateTime referenceUtc)
    {
        if (!IsMeasuring) return;
        if (hasReferenceBase)
        {
            double referenceElapsed = (referenceUtc - referenceBase).TotalSeconds;
            if (referenceElapsed >= 0 && referenceElapsed < MinReferenceSeconds) return; // too close to judge; keep the base
            AddInterval(referenceRates, InternetTimeReference, monotonicSeconds - referenceBaseMonotonic, referenceElapsed);
        }
        hasReferenceBase = true;
        referenceBaseMonotonic = monotonicSeconds;
        referenceBase = referenceUtc;
    }

    // A clock that went backwards over the interval is a jump, not a rate: the interval is dropped and the
    // next one starts from here.
    private void AddInterval(RateWindow window, string reference, double monotonicElapsed, double referenceElapsed)
    {
        if (monotonicElapsed <= 0 || referenceElapsed <= 0) return;
        window.Add(monotonicElapsed / referenceElapsed, monotonicElapsed);
        if (!window.IsFull) return;
        double rate = window.Median();
        if (rate <= 1 + tolerance) return;
        var reading = new ClockRateReading(reference, rate, window.Seconds);
        Detection = reading;
        SpeedUpDetected?.Invoke(reading);
    }

    private void Restart()
    {
        hasWallBase = false;
        hasReferenceBase = false;
        wallRates.Clear();
        referenceRates.Clear();
    }
}
