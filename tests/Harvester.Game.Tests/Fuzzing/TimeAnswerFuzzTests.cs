/*
 * Sends damaged time-service answers to the level's InternetTime through a fake HTTP client and
 * checks the clock, the save event and the warnings after each. The constructor puts the client in
 * place and subscribes to the event, and Dispose unsubscribes. One world and one clock serve the
 * whole loop, so each answer is judged against the state the last one left.
 */
using Harvester.Game.Services;
using Harvester.Game.Tests.Services;
using Harvester.Tests.Fuzzing;

namespace Harvester.Game.Tests.Fuzzing;

public sealed class TimeAnswerFuzzTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly FakeHttpClient http = new();
    private readonly List<DateTime> raised = new();
    private readonly Action<DateTime> save;

    public TimeAnswerFuzzTests()
    {
        world.Engine.Services.Http = http;
        save = raised.Add;
        world.Engine.TimeEvents.OnSaveDateTime += save;
    }

    public void Dispose() => world.Engine.TimeEvents.OnSaveDateTime -= save;

    [Fact]
    public void A_damaged_time_answer_sets_a_utc_time_and_raises_once_or_changes_nothing_with_one_warning_per_run_of_failures()
    {
        world.StartLevel(1);
        var clock = world.Engine.Objects.FindFirst<InternetTime>()!;
        var fuzz = new Fuzzer(FuzzBudget.Seed);
        string[] good =
        [
            """{"year":2026,"month":12,"day":1,"dateTime":"2026-12-01T12:34:56.789","timeZone":"UTC","dstActive":false}""",
            """{"dateTime":"2026-12-01T12:34:56.7891234"}""",
            """{"dateTime":"2026-12-01 12:34:56Z","seconds":56}""",
        ];
        int accepted = 0;
        bool failing = false; // an unreadable answer is warned of once, then not again until one reads
        for (int i = 0; i < FuzzBudget.Inputs; i++)
        {
            string answer = fuzz.Mutate(fuzz.Pick(good));
            var before = clock.Now;
            int warnings = world.Log.Lines.Count(l => l.Level == "warn");
            raised.Clear();

            // The order matters: the request must be open before AnswerLast can answer it, and the
            // frame runs before the results are checked.
            clock.GetInternetTime(InternetTime.SaveDateTime);
            http.AnswerLast(answer);
            world.Frames(1);

            if (raised.Count == 1)
            {
                Assert.Equal(raised[0], clock.Now);
                Assert.Equal(DateTimeKind.Utc, clock.Now.Kind);
                accepted++;
                failing = false;
            }
            else
            {
                Assert.Empty(raised);
                Assert.Equal(before, clock.Now);
                // Three bad answers in a row add one warning, on the first. A good answer ends the
                // run, so the next bad one warns again.
                Assert.Equal(failing ? warnings : warnings + 1, world.Log.Lines.Count(l => l.Level == "warn"));
                failing = true;
            }
        }
        // At least one answer must be read and at least one refused, so both branches have run.
        Assert.InRange(accepted, 1, FuzzBudget.Inputs - 1);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == "error");
    }
}
