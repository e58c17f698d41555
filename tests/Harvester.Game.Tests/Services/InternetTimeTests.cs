/*
 * Checks the clock that asks a web service for the time and passes the answer to the event its
 * caller named. The constructor puts a fake HTTP client in place and subscribes a recorder to each
 * of the five events, so a test starts a level, makes a request, answers it by hand and reads the
 * raised list. An answer takes effect only in a frame after it arrives, so each test steps the
 * world before it looks. Failures and unreadable answers must leave both the events and Now alone,
 * and repeated failures are logged sparingly.
 */
using Harvester.Game.Services;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Services;

public sealed class InternetTimeTests : IDisposable
{
    private const string Answer = """{"year":2026,"dateTime":"2026-12-01T12:34:56.789","timeZone":"UTC"}""";
    /// <summary>
    /// The same instant as in Answer, down to the 789 milliseconds.
    /// </summary>
    private static readonly DateTime Expected = new(2026, 12, 1, 12, 34, 56, 789, DateTimeKind.Utc);

    private readonly GameWorld world = new();
    private readonly FakeHttpClient http = new();
    private readonly List<string> raised = new();
    /// <summary>
    /// Kept in fields because Dispose must remove the very delegates that were added; a new lambda
    /// with the same body would not match.
    /// </summary>
    private readonly Action<DateTime> update, load, offline, passed, save;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the recorder and the request list start
    /// empty. The fake client has to be in place before Clock starts a level.
    /// </summary>
    public InternetTimeTests()
    {
        world.Engine.Services.Http = http;
        update = t => raised.Add($"{InternetTime.UpdateDoubleEarningFinishTime} {t:O}");
        load = t => raised.Add($"{InternetTime.LoadDoubleEarningFinishTime} {t:O}");
        offline = t => raised.Add($"{InternetTime.CheckOfflineEarning} {t:O}");
        passed = t => raised.Add($"{InternetTime.GetPassedTime} {t:O}");
        save = t => raised.Add($"{InternetTime.SaveDateTime} {t:O}");
        world.Engine.TimeEvents.OnUpdateDoubleEarningFinishTime += update;
        world.Engine.TimeEvents.OnLoadDoubleEarningFinishTime += load;
        world.Engine.TimeEvents.OnCheckOfflineEarning += offline;
        world.Engine.TimeEvents.OnGetPassedTime += passed;
        world.Engine.TimeEvents.OnSaveDateTime += save;
    }

    public void Dispose()
    {
        world.Engine.TimeEvents.OnUpdateDoubleEarningFinishTime -= update;
        world.Engine.TimeEvents.OnLoadDoubleEarningFinishTime -= load;
        world.Engine.TimeEvents.OnCheckOfflineEarning -= offline;
        world.Engine.TimeEvents.OnGetPassedTime -= passed;
        world.Engine.TimeEvents.OnSaveDateTime -= save;
    }

    private InternetTime Clock()
    {
        world.StartLevel(1);
        return world.Engine.Objects.FindFirst<InternetTime>()!;
    }

    /// <summary>Answers the last request and lets the routine pick the answer up.</summary>
    private void Reply(string body)
    {
        http.AnswerLast(body);
        world.Frames(1);
    }

    [Theory]
    [InlineData(InternetTime.UpdateDoubleEarningFinishTime)]
    [InlineData(InternetTime.LoadDoubleEarningFinishTime)]
    [InlineData(InternetTime.CheckOfflineEarning)]
    [InlineData(InternetTime.GetPassedTime)]
    [InlineData(InternetTime.SaveDateTime)]
    public void An_answer_raises_the_event_of_its_caller_only(string caller)
    {
        var clock = Clock();
        clock.GetInternetTime(caller);

        // Single also proves that starting the level sent no request of its own.
        var request = Assert.Single(http.Requests);
        Assert.Equal(new GameSettings().TimeServiceUri, request.Uri);
        Assert.Equal("GET", request.Method);
        Assert.Equal(new Dictionary<string, string> { ["Content-Type"] = "application/json" }, request.Headers);

        world.Frames(5);
        Assert.Empty(raised); // nothing until the answer comes
        Reply(Answer);
        Assert.Equal([$"{caller} {Expected:O}"], raised);
        Assert.Equal(Expected, clock.Now);
        // DateTime equality ignores Kind, so a local or unspecified time with the same digits
        // would pass the line above.
        Assert.Equal(DateTimeKind.Utc, clock.Now.Kind);
    }

    [Theory]
    [InlineData("savedatetime")]
    [InlineData("SaveDateTime ")]
    [InlineData(null)] // Test()
    public void Other_caller_names_only_keep_the_time(string? caller)
    {
        var clock = Clock();
        // Null in the row stands for Test(), which asks for the time without naming a caller. The
        // other rows show that names are matched exactly, including case and trailing spaces.
        if (caller is null) clock.Test();
        else clock.GetInternetTime(caller);
        Reply(Answer);
        Assert.Empty(raised);
        Assert.Equal(Expected, clock.Now);
    }

    [Fact]
    public void The_address_comes_from_the_settings()
    {
        const string address = "https://time.example.org/api/Time/current/zone?timeZone=Greenwich";
        // Replaced before Clock starts the level, so the request is built from the new settings.
        world.Engine.Game.Settings = new GameSettings { TimeServiceUri = address };
        Clock().Test();
        Assert.Equal(address, Assert.Single(http.Requests).Uri);
    }

    [Fact]
    public void A_failed_request_is_logged_and_changes_nothing()
    {
        var clock = Clock();
        clock.Test();
        // A good answer first gives Now a value that the failures below could spoil.
        Reply(Answer);

        clock.GetInternetTime(InternetTime.SaveDateTime);
        http.Requests[^1].Answer.SetResult(new HttpResult(HttpResultKind.ProtocolError, "HTTP/1.1 503 Service Unavailable", ""));
        // Sent before a frame has taken in the first failure, so two requests are open at once.
        // One fails with a result and the other with an exception, and the single frame below must
        // handle both.
        clock.GetInternetTime(InternetTime.SaveDateTime);
        http.Requests[^1].Answer.SetException(new IOException("connection reset"));
        world.Frames(1);

        Assert.Empty(raised);
        Assert.Equal(Expected, clock.Now);
        Assert.Contains(world.Log.Lines, l => l.Message == InternetTime.ErrorLogPrefix + "HTTP/1.1 503 Service Unavailable");
        Assert.Contains(world.Log.Lines, l => l.Message == InternetTime.ErrorLogPrefix + "connection reset");
    }

    [Fact]
    public void Each_kind_of_failure_is_logged_once_until_a_request_succeeds_again_across_scenes()
    {
        const string dns = "Name or service not known (timeapi.io:443)";
        var clock = Clock();
        // Fail uses the variable clock, not the object it held at first, so after the scene change
        // it asks through the new level's clock.
        void Fail(string error)
        {
            clock.Test();
            http.Requests[^1].Answer.SetResult(new HttpResult(HttpResultKind.ConnectionError, error, ""));
            world.Frames(1);
        }
        int Count(string line) => world.Log.Lines.Count(l => l.Message == line);

        Fail(dns);
        Fail(dns);
        Fail("HTTP/1.1 503 Service Unavailable");
        Fail(dns);
        world.StartLevel(2); // a new scene's clock
        clock = world.Engine.Objects.FindFirst<InternetTime>()!;
        Fail(dns);
        // Four DNS failures, with a 503 in between and a new scene before the last, give one line.
        // A different error does not reset the first, and the memory of what was logged outlives
        // the scene's clock.
        Assert.Equal(1, Count(InternetTime.ErrorLogPrefix + dns));
        Assert.Equal(1, Count(InternetTime.ErrorLogPrefix + "HTTP/1.1 503 Service Unavailable"));
        Assert.Equal(0, Count(TimeRequestFailures.BackLine));

        clock.Test();
        Reply(Answer);
        clock.Test();
        Reply(Answer);
        // Two successes in a row give one line: only the first ends an outage.
        Assert.Equal(1, Count(TimeRequestFailures.BackLine));

        // The success cleared the memory, so the same error is logged once more: 1 + 1 = 2.
        Fail(dns); // the next outage is told again
        Assert.Equal(2, Count(InternetTime.ErrorLogPrefix + dns));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("""{"datetime":"2027-01-01T00:00:00"}""")]
    [InlineData("""{"dateTime":5}""")]
    [InlineData("""{"dateTime":"yesterday"}""")]
    [InlineData("")]
    [InlineData("""{"dateTime":"\udc00"}""")]
    public void An_unreadable_answer_raises_nothing_and_keeps_the_last_time(string body)
    {
        var clock = Clock();
        // Without a first good answer there would be no earlier time to keep. The rows then cover
        // text that is not JSON, the wrong root type, a missing or differently cased name, a
        // non-string value, a non-date and an escape that is no valid character.
        clock.Test();
        Reply(Answer);

        clock.GetInternetTime(InternetTime.GetPassedTime);
        Reply(body);
        Assert.Empty(raised);
        Assert.Equal(Expected, clock.Now);
    }

    [Fact]
    public void Leaving_the_scene_cancels_a_request_in_flight()
    {
        var clock = Clock();
        clock.GetInternetTime(InternetTime.SaveDateTime);
        var request = http.Requests[^1];
        world.StartLevel(2);
        Assert.True(request.Cancellation.IsCancellationRequested);
        Assert.NotSame(clock, world.Engine.Objects.FindFirst<InternetTime>()); // the new level holds its own clock

        // The fake records the token but does not act on it, so this late answer still arrives and
        // the clock that was left must ignore it.
        request.Answer.SetResult(new HttpResult(HttpResultKind.Success, "", Answer));
        world.Frames(2);
        Assert.Empty(raised);
    }

    /// <summary>Keeps the work it is given until the test runs it, on a thread of its own.</summary>
    private sealed class HeldWork : IBackgroundWork
    {
        public readonly List<IThreadPoolWorkItem> Items = new();

        public void Post(IThreadPoolWorkItem work) => Items.Add(work);

        public void RunElsewhere()
        {
            // Copied and cleared before running, so work posted meanwhile waits for the next call
            // instead of changing the list during the loop.
            var items = Items.ToArray();
            Items.Clear();
            var worker = new Thread(() => { foreach (var item in items) item.Execute(); });
            worker.Start();
            // Waiting for the thread lets the test read the results without a lock.
            worker.Join();
        }
    }

    [Fact]
    public void The_request_is_sent_and_its_answer_read_off_the_frame_loops_thread_and_taken_in_on_the_next_frame()
    {
        var work = new HeldWork();
        // Set before Clock starts the level, so the request goes through the held work.
        world.Engine.Services.Background = work;
        var clock = Clock();
        int frameThread = Environment.CurrentManagedThreadId;
        int? sentOn = null;
        http.Sent = () => sentOn = Environment.CurrentManagedThreadId;

        clock.GetInternetTime(InternetTime.SaveDateTime);
        Assert.Empty(http.Requests); // handed over, not sent from the frame
        Assert.Single(work.Items);
        work.RunElsewhere();
        Assert.NotEqual(frameThread, Assert.NotNull(sentOn));

        // The answer comes from a third thread, so neither the frame loop nor the sending thread
        // delivers it.
        var answer = new Thread(() => http.AnswerLast(Answer));
        answer.Start();
        answer.Join();
        Assert.Empty(raised); // read, but the frame takes it in
        Assert.Equal(DateTime.MinValue, clock.Now);
        world.Frames(1);
        Assert.Equal([$"{InternetTime.SaveDateTime} {Expected:O}"], raised);
        Assert.Equal(Expected, clock.Now);

        // The ask is reused: a second one goes the same way and keeps its own caller.
        clock.GetInternetTime(InternetTime.GetPassedTime);
        work.RunElsewhere();
        // 12:35:00 is 4 s after 12:34:56, so the second answer cannot be mistaken for the first.
        http.AnswerLast(Answer.Replace("12:34:56", "12:35:00"));
        world.Frames(1);
        Assert.Equal($"{InternetTime.GetPassedTime} {Expected.AddSeconds(4):O}", raised[^1]);
    }

    [Fact]
    public void A_second_clock_in_a_scene_removes_itself()
    {
        var clock = Clock();
        var second = world.Engine.CreateObject("Second Clock");
        second.AddComponent<InternetTime>();
        world.Frames(1);
        // The newcomer removes its whole object, and the clock that came with the level stays.
        Assert.True(second.IsDestroyed);
        Assert.Same(clock, world.Engine.Objects.FindFirst<InternetTime>());
    }
}
