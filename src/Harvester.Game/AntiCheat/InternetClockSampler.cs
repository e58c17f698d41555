using Harvester.Game.Services;
using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.AntiCheat;

/// <summary>
/// Feeds the speed check with internet time, the reference a tool cannot speed up with the process's timers:
/// while the frame clock is measured, it asks the scene's internet clock every half minute and takes the answer
/// as the time at the middle of the round trip. A request that fails or goes unanswered doubles the wait before
/// the next, up to eight minutes; offline, nothing is asked.
/// </summary>
internal sealed class InternetClockSampler
{
    public const double RequestSeconds = 30;
    public const double MaxWaitSeconds = 480;

    /// <summary>Longer than the HTTP client's own time limit: by then the request has failed.</summary>
    public const double AnswerTimeoutSeconds = 15;

    /// <summary>A slower answer is used for the schedule only: its moment is too uncertain to measure with.</summary>
    public const double MaxRoundTripSeconds = 5;

    private bool started;
    private double nextRequestAt;
    private double wait = RequestSeconds;
    private InternetTime? askedOf;
    private DateTime timeBefore;
    private double sentAt;

    public void Tick(Engine engine, InternetTime? time)
    {
        var watch = engine.ClockRates;
        if (!watch.IsMeasuring || watch.FrameClock is not { } frameClock) return;
        double now = frameClock.Seconds;
        if (!started)
        {
            started = true;
            nextRequestAt = now + RequestSeconds;
            return;
        }

        if (askedOf is not null)
        {
            if (askedOf != time)
            {
                askedOf = null; // the scene and its request are gone; ask the next one in due time
                nextRequestAt = now + wait;
            }
            else if (time.Now != timeBefore)
            {
                if (now - sentAt <= MaxRoundTripSeconds) watch.AddReference((sentAt + now) / 2, time.Now);
                askedOf = null;
                wait = RequestSeconds;
                nextRequestAt = now + wait;
            }
            else if (now - sentAt > AnswerTimeoutSeconds)
            {
                askedOf = null;
                wait = Math.Min(wait * 2, MaxWaitSeconds);
                nextRequestAt = now + wait;
            }
            return;
        }

        if (time is null || now < nextRequestAt) return;
        if (engine.Services.Network.Reachability == NetworkReachability.NotReachable)
        {
            nextRequestAt = now + RequestSeconds;
            return;
        }
        askedOf = time;
        timeBefore = time.Now;
        sentAt = now;
        time.Test();
    }
}
