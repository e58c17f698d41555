namespace Harvester.Platform.Time;

/// <summary>
/// A clock that only moves forward, in seconds from an arbitrary start: what a host measures its frames with.
/// Unlike the wall clock (<see cref="IClock"/>) the user cannot set it, so the two drift apart only when
/// something speeds up or slows down the process's timers.
/// </summary>
public interface IMonotonicClock
{
    double Seconds { get; }
}

/// <summary>A monotonic clock that only moves when told to.</summary>
public sealed class ManualMonotonicClock : IMonotonicClock
{
    public double Seconds { get; set; }

    public void Advance(double seconds) => Seconds += seconds;
}
