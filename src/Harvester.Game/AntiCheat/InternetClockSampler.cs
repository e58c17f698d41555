using Harvester.Game.Services;
using Harvester.Game.Settings;
using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.AntiCheat;

/// <summary>
/// Feeds the speed check with internet time, the reference a tool cannot speed up with the process's timers,
/// and asks for it sparingly: each request tells a third party the player's address. Play is counted on the
/// frame clock only while the game is in the foreground; the first request goes after a minute of such play,
/// the next ones ten minutes apart (a request that fails or goes unanswered doubles the wait, up to an hour).
/// Nothing is asked in the background, offline, or while the player has switched the check off; the answer is
/// taken as the time at the middle of the round trip.
/// </summary>
internal sealed class InternetClockSampler
{
    public const double FirstRequestSeconds = 60;
    public const double RequestSeconds = 600;
    public const double MaxWaitSeconds = 3600;

    /// <summary>A frame longer than this (the window came back from a suspension) counts as this long.</summary>
    private const double MaxFrameSeconds = 0.25;

    /// <summary>Longer than the HTTP client's own time limit: by then the request has failed.</summary>
    public const double AnswerTimeoutSeconds = 15;

    /// <summary>A slower answer is used for the schedule only: its moment is too uncertain to measure with.</summary>
    public const double MaxRoundTripSeconds = 5;

    private bool hasLastTick;
    private double lastTick;
    private double played;
    private double nextRequestAt = FirstRequestSeconds;
    private double wait = RequestSeconds;
    private InternetTime? askedOf;
    private DateTime timeBefore;
    private double sentAt;

    public void Tick(Engine engine, InternetTime? time)
    {
        var watch = engine.ClockRates;
        if (!watch.IsMeasuring || watch.FrameClock is not { } frameClock)
        {
            hasLastTick = false;
            return;
        }
        double now = frameClock.Seconds;
        bool foreground = engine.HasFocus && !engine.IsPaused;
        if (hasLastTick && foreground) played += Math.Clamp(now - lastTick, 0, MaxFrameSeconds);
        hasLastTick = true;
        lastTick = now;

        if (askedOf is not null)
        {
            Await(watch, time, now);
            return;
        }

        if (time is null || !foreground || played < nextRequestAt) return;
        // Both are local checks: the request waits a minute more, so turning either back on never asks sooner than due.
        if (!InternetTimeSettings.IsOn(engine) || engine.Services.Network.Reachability == NetworkReachability.NotReachable)
        {
            nextRequestAt = played + FirstRequestSeconds;
            return;
        }
        askedOf = time;
        timeBefore = time.Now;
        sentAt = now;
        time.Test();
    }

    private void Await(Platform.Time.ClockRateWatch watch, InternetTime? time, double now)
    {
        var asked = askedOf!;
        if (asked != time)
        {
            askedOf = null; // the scene and its request are gone; ask the next one in due time
            nextRequestAt = played + wait;
        }
        else if (asked.Now != timeBefore)
        {
            if (now - sentAt <= MaxRoundTripSeconds) watch.AddReference((sentAt + now) / 2, asked.Now);
            askedOf = null;
            wait = RequestSeconds;
            nextRequestAt = played + wait;
        }
        else if (now - sentAt > AnswerTimeoutSeconds)
        {
            askedOf = null;
            wait = Math.Min(wait * 2, MaxWaitSeconds);
            nextRequestAt = played + wait;
        }
    }
}
