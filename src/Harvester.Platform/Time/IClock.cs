namespace Harvester.Platform.Time;

/// <summary>Wall-clock "now". Tests place a launch at any date with <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to; its local time is given with an explicit UTC offset.</summary>
public sealed class ManualClock : IClock
{
    private DateTime local;

    public ManualClock(DateTime localNow, TimeSpan? utcOffset = null)
    {
        local = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        UtcOffset = utcOffset ?? TimeSpan.Zero;
    }

    public TimeSpan UtcOffset { get; set; }

    public DateTime Now
    {
        get => local;
        set => local = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    public DateTime UtcNow => DateTime.SpecifyKind(local - UtcOffset, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => local += by;
}
