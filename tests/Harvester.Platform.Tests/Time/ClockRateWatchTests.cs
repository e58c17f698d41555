using Harvester.Platform.Time;

namespace Harvester.Platform.Tests.Time;

public class ClockRateWatchTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>A frame clock and a wall clock moved by hand, frame by frame, with the watch sampling each frame.</summary>
    private sealed class Clocks
    {
        public readonly ManualMonotonicClock Monotonic = new() { Seconds = 1234.5 };
        public readonly ManualClock Wall = new(new DateTime(2026, 12, 1, 12, 0, 0));
        public readonly ClockRateWatch Watch;
        public readonly List<ClockRateReading> Found = new();

        public Clocks(bool withFrameClock = true)
        {
            Watch = new ClockRateWatch(Wall);
            if (withFrameClock) Watch.FrameClock = Monotonic;
            Watch.SpeedUpDetected += Found.Add;
        }

        /// <summary>Frames over <paramref name="wallSeconds"/> of wall time, the frame clock running <paramref name="rate"/> times as fast.</summary>
        public Clocks Play(double wallSeconds, double rate = 1, double frame = Frame)
        {
            for (double t = 0; t < wallSeconds - 1e-9; t += frame) Step(frame * rate, frame);
            return this;
        }

        /// <summary>One frame after the frame clock moved <paramref name="monotonic"/> and the wall clock <paramref name="wall"/> seconds.</summary>
        public Clocks Step(double monotonic, double wall)
        {
            Monotonic.Advance(monotonic);
            Wall.Advance(TimeSpan.FromSeconds(wall));
            Watch.Sample();
            return this;
        }
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(1.5)]
    [InlineData(10.0)]
    public void A_frame_clock_running_faster_than_the_wall_clock_is_found_within_a_window(double rate)
    {
        var clocks = new Clocks().Play(ClockRateWatch.WallIntervals * ClockRateWatch.SampleSeconds / rate + 1, rate);

        var found = Assert.Single(clocks.Found);
        Assert.Equal(ClockRateWatch.WallClockReference, found.Reference);
        Assert.Equal(rate, found.Rate, 0.05 * rate);
        Assert.InRange(found.OverSeconds, ClockRateWatch.WallIntervals * ClockRateWatch.SampleSeconds, ClockRateWatch.WallIntervals * 1.2);
        Assert.Same(found, clocks.Watch.Detection);
        Assert.False(clocks.Watch.IsMeasuring);

        clocks.Play(60, rate); // found once; the watch is done
        Assert.Single(clocks.Found);
    }

    [Fact]
    public void Less_than_a_full_window_of_speed_up_is_not_judged()
    {
        var clocks = new Clocks().Play(4, 2.0); // 8 intervals of the frame clock
        Assert.Empty(clocks.Found);
    }

    [Theory]
    [InlineData("steady play")]
    [InlineData("a rate within the tolerance")]
    [InlineData("frame hitches")]
    [InlineData("slow frames, each longer than a sample")]
    [InlineData("minimised for five minutes")]
    [InlineData("suspended laptop, both clocks jump")]
    [InlineData("suspended laptop, only the wall clock moves")]
    [InlineData("wall clock set back an hour")]
    [InlineData("wall clock set forward a day")]
    [InlineData("wall clock set back during slow frames")]
    public void Jumps_and_ordinary_frames_are_not_a_speed_up(string scenario)
    {
        var clocks = new Clocks();
        switch (scenario)
        {
            case "steady play":
                clocks.Play(600);
                break;
            case "a rate within the tolerance":
                clocks.Play(120, 1.2);
                break;
            case "frame hitches":
                for (int i = 0; i < 30; i++) clocks.Play(2).Step(0.7, 0.7).Step(3.0, 3.0).Play(1, 1, 1 / 20.0);
                break;
            case "slow frames, each longer than a sample":
                clocks.Play(120, 1, 1.7);
                break;
            case "minimised for five minutes":
                clocks.Play(30).Step(300, 300).Play(30);
                break;
            case "suspended laptop, both clocks jump":
                clocks.Play(9.5).Step(3600, 3600).Play(30);
                break;
            case "suspended laptop, only the wall clock moves":
                clocks.Play(9.5).Step(Frame, 8 * 3600).Play(30);
                break;
            case "wall clock set back an hour":
                clocks.Play(9.5).Step(Frame, -3600).Play(30);
                break;
            case "wall clock set forward a day":
                clocks.Play(9.5).Step(Frame, 86400).Play(30);
                break;
            case "wall clock set back during slow frames":
                clocks.Play(20, 1, 1.1).Step(1.1, -120).Play(20, 1, 1.1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(scenario), scenario, null);
        }
        Assert.Empty(clocks.Found);
        Assert.True(clocks.Watch.IsMeasuring);
    }

    [Fact]
    public void A_jump_does_not_hide_a_speed_up_that_follows_it()
    {
        var clocks = new Clocks().Play(30).Step(Frame, -3600).Play(8, 2.0);
        var found = Assert.Single(clocks.Found);
        Assert.InRange(found.Rate, 1 + ClockRateWatch.DefaultTolerance, 2.0); // found once most of the window ran fast
    }

    [Fact]
    public void Without_a_frame_clock_nothing_is_measured()
    {
        // The headless host steps fixed frames and hands over no clock; the wall clock may do anything.
        var clocks = new Clocks(withFrameClock: false);
        for (int i = 0; i < 10_000; i++) clocks.Step(Frame, 0);
        Assert.False(clocks.Watch.IsMeasuring);
        Assert.Empty(clocks.Found);
        clocks.Watch.AddReference(0, DateTime.UtcNow);
        Assert.Null(clocks.Watch.Detection);
    }

    [Fact]
    public void Internet_time_finds_a_speed_up_of_every_clock_of_the_process()
    {
        // A tool that speeds up the whole process moves the wall clock with the frame clock; only the outside time keeps pace.
        var clocks = new Clocks();
        var internet = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int reading = 0; reading < 6 && clocks.Found.Count == 0; reading++)
        {
            clocks.Play(30, 1.0); // 30 s on both of the process's clocks ...
            internet = internet.AddSeconds(15); // ... while 15 s pass outside
            clocks.Watch.AddReference(clocks.Monotonic.Seconds, internet);
        }

        var found = Assert.Single(clocks.Found);
        Assert.Equal(ClockRateWatch.InternetTimeReference, found.Reference);
        Assert.Equal(2.0, found.Rate, 0.01);
    }

    [Fact]
    public void Internet_readings_with_latency_and_close_together_are_no_speed_up()
    {
        var clocks = new Clocks();
        var random = new Random(7);
        var start = clocks.Wall.UtcNow;
        for (int reading = 0; reading < 40; reading++)
        {
            clocks.Play(reading % 4 == 0 ? 3 : 30); // some readings come too soon after the last to count
            double latency = random.NextDouble() * 0.8 - 0.4;
            var internet = start + TimeSpan.FromSeconds((clocks.Wall.UtcNow - start).TotalSeconds + latency);
            // A whole-second answer, as some time services give.
            internet = new DateTime(internet.Ticks - internet.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
            clocks.Watch.AddReference(clocks.Monotonic.Seconds, internet);
        }
        clocks.Step(Frame, 0);
        clocks.Watch.AddReference(clocks.Monotonic.Seconds, start); // an outside clock that went back is a jump too
        clocks.Play(60);
        Assert.Empty(clocks.Found);
    }

    [Fact]
    public void Sampling_allocates_nothing()
    {
        var clocks = new Clocks().Play(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        clocks.Play(30);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
