using Harvester.Game.Content;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.Tests.Analytics;
using Harvester.Game.Tests.Services;
using Harvester.Platform.Services;
using Harvester.Platform.Time;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.AntiCheat;

/// <summary>How often the cheat check asks the internet clock: each question tells a third party the player's address.</summary>
public class InternetClockScheduleTests
{
    /// <summary>A quarter of a second of the window's frame clock (and the wall clock) per frame of the world.</summary>
    private const double Step = 0.25;

    private sealed class Session
    {
        public readonly ServicesWorld S;
        public readonly FakeHttpClient Http = new();
        public readonly ManualMonotonicClock FrameClock = new();
        public readonly List<double> AskedAt = new();

        public Session(string? dataDirectory = null)
        {
            S = new ServicesWorld(dataDirectory);
            S.World.Engine.Services.Http = Http;
            S.LaunchToLevel(1);
            S.World.Engine.ClockRates.FrameClock = FrameClock;
        }

        /// <summary>Plays <paramref name="seconds"/> of the window's time; every question is answered at once, with the true time.</summary>
        public void Play(double seconds)
        {
            for (double t = 0; t < seconds - 1e-9; t += Step)
            {
                FrameClock.Advance(Step);
                S.World.Clock.Advance(TimeSpan.FromSeconds(Step));
                S.World.Frames(1);
                if (Http.Requests.Count > AskedAt.Count)
                {
                    AskedAt.Add(FrameClock.Seconds);
                    Http.AnswerLast($"{{\"dateTime\":\"{S.World.Clock.UtcNow:yyyy-MM-ddTHH:mm:ss.fff}\"}}");
                }
            }
        }

        public bool Press(string name) => S.World.Engine.Objects.FindByName(name)?.GetComponent<Button>()?.Click() ?? false;

        public void SwitchTheCheck()
        {
            Assert.True(Press("Settings Button"));
            Assert.True(Press(SettingsPanelBuilder.InternetTimeRowName + " Switch"));
            Assert.True(Press("Close Button"));
        }
    }

    public enum Condition
    {
        InTheForeground,
        SwitchedOffInTheSettings,
        Offline,
        InTheBackground,
    }

    [Theory]
    [InlineData(Condition.InTheForeground, 1)]
    [InlineData(Condition.SwitchedOffInTheSettings, 0)]
    [InlineData(Condition.Offline, 0)]
    [InlineData(Condition.InTheBackground, 0)]
    public void A_session_of_a_hundred_seconds_asks_at_most_once(Condition condition, int questions)
    {
        var session = new Session();
        var engine = session.S.World.Engine;
        switch (condition)
        {
            case Condition.SwitchedOffInTheSettings: session.SwitchTheCheck(); break;
            case Condition.Offline: session.S.Network.Reachability = NetworkReachability.NotReachable; break;
            case Condition.InTheBackground: engine.SetFocus(false); break;
        }

        session.Play(100);

        Assert.Equal(questions, session.Http.Requests.Count);
        Assert.All(session.AskedAt, at => Assert.InRange(at, 30, 100));
    }

    [Fact]
    public void Long_play_asks_once_per_ten_minutes_of_foreground_play_and_never_in_the_background()
    {
        var session = new Session();
        var engine = session.S.World.Engine;

        session.Play(25 * 60);
        Assert.Equal(3, session.AskedAt.Count); // about 1, 11 and 21 minutes in
        Assert.InRange(session.AskedAt[0], 30, 10 * 60);
        for (int i = 1; i < session.AskedAt.Count; i++) Assert.InRange(session.AskedAt[i] - session.AskedAt[i - 1], 10 * 60, 11 * 60);

        // Twenty minutes behind another window, then minimised for an hour: nothing asked, no play counted.
        engine.SetFocus(false);
        session.Play(20 * 60);
        engine.SetPaused(true);
        session.FrameClock.Advance(3600);
        session.S.World.Clock.Advance(TimeSpan.FromHours(1));
        engine.SetPaused(false);
        engine.SetFocus(true);
        Assert.Equal(3, session.Http.Requests.Count);

        // Back in front: the next question comes when ten minutes of play have passed since the last.
        double backAt = session.FrameClock.Seconds;
        session.Play(10 * 60);
        Assert.Equal(4, session.AskedAt.Count);
        double playedSinceLast = 25 * 60 - session.AskedAt[2]; // the frame clock ran with play until then
        Assert.InRange(session.AskedAt[3] - backAt, 10 * 60 - playedSinceLast - 1, 10 * 60 - playedSinceLast + 1);
        Assert.False(Harvester.Game.AntiCheat.CheatDetection.IsFlagged(engine));
    }

    [Fact]
    public void The_switch_is_kept_in_the_plain_store_shows_its_state_and_stops_every_question_until_switched_on_again()
    {
        using var dir = new TemporaryDirectory();
        var first = new Session(dir.Path);
        first.SwitchTheCheck();
        Assert.Equal(0, first.S.World.Engine.Prefs.GetInt(SavedKeys.InternetTimeCheck, 1));
        first.Play(30 * 60);
        Assert.Empty(first.Http.Requests);
        first.S.World.Quit();

        var second = new Session(dir.Path);
        var pictures = second.S.World.Engine.Objects.FindFirst<InternetTimeSettings>()!.OnOffImage;
        Assert.True(second.Press("Settings Button"));
        Assert.False(pictures[0]!.ActiveInHierarchy);
        Assert.True(pictures[1]!.ActiveInHierarchy); // the panel opens on OFF
        Assert.True(second.Press("Close Button"));
        second.Play(30 * 60);
        Assert.Empty(second.Http.Requests);

        // On again: asked within a minute or so, then no sooner than ten minutes later.
        second.SwitchTheCheck();
        Assert.True(InternetTimeSettings.IsOn(second.S.World.Engine));
        double onAt = second.FrameClock.Seconds;
        second.Play(11 * 60);
        Assert.Equal(2, second.AskedAt.Count);
        Assert.InRange(second.AskedAt[0] - onAt, 0, 61);
        Assert.InRange(second.AskedAt[1] - second.AskedAt[0], 10 * 60, 11 * 60);
    }
}
