/*
 * Follows events from the reporting services through EventRecorder and EventSink into
 * events.jsonl, and checks line text, order, rotation, flushing and what happens when writing
 * fails. Some tests use a ServicesWorld, which supplies a settable clock, an engine to pause or
 * shut down and all the services wired together. Others build an EventSink by hand over a
 * temporary folder and put a recorder and an analytics service on top, to choose capacity, cap or
 * disk state. The sink writes apart from the reporting call, so a test has to flush it, dispose it
 * or go through the world before it looks at the file.
 */
using Harvester.Tests.Diagnostics;
using System.Text;
using Harvester.Desktop.Services;
using Harvester.Desktop.Services.Analytics;
using Harvester.Desktop.Services.Events;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

public class EventSinkTests
{
    /// <summary>
    /// Opening of each expected line, with the time the world's clock shows before any Advance. It
    /// ends in a comma, so a row of EveryKind supplies the rest of the object including the closing
    /// brace.
    /// </summary>
    private const string At = "{\"time\":\"2025-03-14T10:00:00.000Z\",";

    /// <summary>
    /// Each row holds a label, the report to make and the text expected after the time. The
    /// comparison is on raw text, so field order and number form count: 40f becomes 40, an omitted
    /// score leaves no field while a score of 0 is written, and NaN becomes the string "NaN".
    /// Quotes and line breaks are escaped, but letters such as İ stay as they are.
    /// </summary>
    public static TheoryData<string, Action<LocalServices>, string> EveryKind => new()
    {
        { "design", s => s.Analytics.DesignEvent("rewarded_watched"),
            "\"service\":\"analytics\",\"kind\":\"design\",\"name\":\"rewarded_watched\"}" },
        { "design with value", s => s.Analytics.DesignEvent("Rich_Money_Event:level_complete_10:LTV", 0.5f),
            "\"service\":\"analytics\",\"kind\":\"design\",\"name\":\"Rich_Money_Event:level_complete_10:LTV\",\"value\":0.5}" },
        { "progression start", s => s.Analytics.ProgressionEvent(ProgressionStatus.Start, "0"),
            "\"service\":\"analytics\",\"kind\":\"progression\",\"status\":\"start\",\"level\":\"0\"}" },
        { "progression complete", s => s.Analytics.ProgressionEvent(ProgressionStatus.Complete, "3", 127),
            "\"service\":\"analytics\",\"kind\":\"progression\",\"status\":\"complete\",\"level\":\"3\",\"score\":127}" },
        { "progression fail", s => s.Analytics.ProgressionEvent(ProgressionStatus.Fail, "4", 0),
            "\"service\":\"analytics\",\"kind\":\"progression\",\"status\":\"fail\",\"level\":\"4\",\"score\":0}" },
        { "resource source", s => s.Analytics.ResourceEvent(ResourceFlow.Source, "Coin", 40f, "Coin", "coin_collected"),
            "\"service\":\"analytics\",\"kind\":\"resource\",\"flow\":\"source\",\"currency\":\"Coin\",\"amount\":40,\"itemType\":\"Coin\",\"itemId\":\"coin_collected\"}" },
        { "resource sink", s => s.Analytics.ResourceEvent(ResourceFlow.Sink, "Coin", 250f, "Coin", "coin_collected"),
            "\"service\":\"analytics\",\"kind\":\"resource\",\"flow\":\"sink\",\"currency\":\"Coin\",\"amount\":250,\"itemType\":\"Coin\",\"itemId\":\"coin_collected\"}" },
        { "error info", s => s.Analytics.ErrorEvent(ErrorSeverity.Info, "UA Debug_NOT AVAILABLE"),
            "\"service\":\"analytics\",\"kind\":\"error\",\"severity\":\"info\",\"message\":\"UA Debug_NOT AVAILABLE\"}" },
        { "error warning, quoted text", s => s.Analytics.ErrorEvent(ErrorSeverity.Warning, "SAHNE \"YENİDEN\"\nYÜKLENDİ"),
            "\"service\":\"analytics\",\"kind\":\"error\",\"severity\":\"warning\",\"message\":\"SAHNE \\\"YENİDEN\\\"\\nYÜKLENDİ\"}" },
        { "first attribution event", s => s.FirstAttribution.SendEvent("level_complete", new Dictionary<string, string> { ["value"] = "10" }),
            "\"service\":\"attribution1\",\"kind\":\"event\",\"name\":\"level_complete\",\"values\":{\"value\":\"10\"}}" },
        { "uninstall token", s => s.FirstAttribution.SetUninstallToken("00ff"),
            "\"service\":\"attribution1\",\"kind\":\"uninstallToken\",\"token\":\"00ff\"}" },
        { "second attribution event", s => s.SecondAttribution.TrackEvent("sng_level_achieved",
                new Dictionary<string, object> { ["sng_attr_level"] = "10", ["rewarded_views"] = 3, ["ltv"] = 0.25, ["fraud"] = false }),
            "\"service\":\"attribution2\",\"kind\":\"event\",\"name\":\"sng_level_achieved\",\"values\":{\"sng_attr_level\":\"10\",\"rewarded_views\":3,\"ltv\":0.25,\"fraud\":false}}" },
        { "ad revenue", s => s.SecondAttribution.TrackAdRevenue(new AdRevenueRecord("ironsource", "USD", 0.012, "0", "Desktop", "a1", "harvester_local", "coin", "rewarded_video")),
            "\"service\":\"attribution2\",\"kind\":\"adRevenue\",\"adPlatform\":\"ironsource\",\"currency\":\"USD\",\"revenue\":0.012,\"adUnitId\":\"0\"," +
            "\"adUnitName\":\"Desktop\",\"impressionId\":\"a1\",\"networkName\":\"harvester_local\",\"placementName\":\"coin\",\"adType\":\"rewarded_video\"}" },
        { "a number JSON cannot hold", s => s.Analytics.DesignEvent("odd", float.NaN),
            "\"service\":\"analytics\",\"kind\":\"design\",\"name\":\"odd\",\"value\":\"NaN\"}" },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Each_kind_is_one_line_of_time_service_kind_and_its_fields(string label, Action<LocalServices> report, string expected)
    {
        // The label only tells the cases apart in the test results; the discard marks the
        // parameter as deliberately unused.
        _ = label;
        using var world = new ServicesWorld();

        report(world.Services);

        // The parsed lines are not needed here; the call comes first so that the queued event is
        // in the file before its raw text is read.
        world.Events();
        string text = File.ReadAllText(world.EventsPath, Encoding.UTF8);
        // Comparing the whole file also proves that one report gives exactly one line, ended by a
        // bare "\n" on every platform.
        Assert.Equal(At + expected + "\n", text);
    }

    /// <summary>
    /// Three services write to one file, so their lines must come out in call order. The clock
    /// moves between the calls: 10:00:00.000 plus 1500 ms gives 10:00:01.500, and a day more gives
    /// the same time on 15 March. The lines are read only at the end, so each time has to be taken
    /// when the report is made.
    /// </summary>
    [Fact]
    public void Lines_keep_the_order_of_the_reports_and_the_time_of_each_report()
    {
        using var world = new ServicesWorld();

        world.Services.Analytics.DesignEvent("first");
        world.Clock.Advance(TimeSpan.FromMilliseconds(1500));
        world.Services.FirstAttribution.SendEvent("second", new Dictionary<string, string>());
        world.Clock.Advance(TimeSpan.FromDays(1));
        world.Services.SecondAttribution.TrackEvent("third", new Dictionary<string, object>());

        var lines = world.Events();
        Assert.Equal(["first", "second", "third"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(["2025-03-14T10:00:00.000Z", "2025-03-14T10:00:01.500Z", "2025-03-15T10:00:01.500Z"],
            lines.Select(l => l.GetProperty("time").GetString()));
    }

    /// <summary>
    /// The caller keeps ownership of its dictionary and may reuse it at once, so the values have to
    /// be captured before SendEvent returns, not when the line is written.
    /// </summary>
    [Fact]
    public void A_table_changed_after_the_report_does_not_change_the_line()
    {
        using var world = new ServicesWorld();
        var values = new Dictionary<string, string> { ["value"] = "1" };

        world.Services.FirstAttribution.SendEvent("level_complete", values);
        values["value"] = "2";

        Assert.Equal("1", world.Events().Single().GetProperty("values").GetProperty("value").GetString());
    }

    /// <summary>
    /// A dictionary value that throws when asked for its text, which makes recording fail after
    /// other fields of the same event were already accepted.
    /// </summary>
    private sealed class Unprintable
    {
        public override string ToString() => throw new InvalidOperationException("no text for this");
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_logged_and_dropped_and_the_next_one_is_whole()
    {
        using var world = new ServicesWorld();

        world.Services.SecondAttribution.TrackEvent("broken", new Dictionary<string, object> { ["a"] = "1", ["odd"] = new Unprintable() });
        world.Services.Analytics.DesignEvent("fine");

        // A single parsed line shows that nothing of the broken event, not even its usable "a"
        // field, leaked into the file or into the line that follows.
        var line = Assert.Single(world.Events());
        Assert.Equal("fine", line.GetProperty("name").GetString());
        Assert.Contains(world.Log.Lines, l => l.Level == "error" && l.Message.Contains("An event (attribution2, event) could not be recorded"));
    }

    /// <summary>
    /// Eight threads send 2000 events each, 16000 in all, through a queue of 16. A full queue must
    /// make senders wait instead of dropping events. Order is promised only within one thread, so
    /// the lines are grouped by the thread's event name before the values are compared.
    /// </summary>
    [Fact]
    public void A_burst_from_several_threads_into_a_full_queue_loses_nothing_and_keeps_each_thread_in_order()
    {
        using var temp = new TemporaryDirectory();
        var log = new MemoryLog();
        const int threads = 8;
        const int perThread = 2000;
        // The writer is held at its first write until the senders have found the queue full.
        using var writerHeld = new ManualResetEventSlim();
        // The sink sits in an inner block because its disposal has to finish the remaining writes
        // before the file is read. The event that beforeWrite waits on is declared outside, so it
        // outlives the writer.
        using (var sink = new EventSink(temp.Path, log, capacity: 16, EventSink.RotateAtBytes, beforeWrite: () => writerHeld.Wait()))
        {
            var analytics = new LocalAnalyticsService(new EventRecorder(sink, () => DateTime.UtcNow, log), log, () => new NoAds());
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                for (int i = 0; i < perThread; i++) analytics.DesignEvent($"t{t}", i);
            })).ToList();
            workers.ForEach(w => w.Start());
            // Waiting for the log message, not for a fixed delay, makes certain that the queue
            // really was full before the writer is let go.
            Assert.True(SpinWait.SpinUntil(() => log.Messages.Any(m => m.Contains("senders now wait for room")), TimeSpan.FromMinutes(1)),
                "a queue of 16 held by its writer never filled");
            writerHeld.Set();
            // Every sender must have finished before the block ends, since events reported after
            // the sink is disposed would be missing from the count.
            Assert.All(workers, w => Assert.True(w.Join(TimeSpan.FromMinutes(1))));
        }

        var lines = ServicesWorld.ReadLines(Path.Combine(temp.Path, EventSink.FileName));
        Assert.Equal(threads * perThread, lines.Count);
        foreach (var group in lines.GroupBy(l => l.GetProperty("name").GetString()))
        {
            // Each group must read 0 to 1999 in sequence, so a lost, doubled or swapped event
            // shows up. Floats hold these whole numbers exactly.
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => (float)i), group.Select(l => l.GetProperty("value").GetSingle()));
        }
    }

    /// <summary>
    /// A line here is about 97 bytes, so 400 events come to some 38 KB and the 4096-byte cap is
    /// reached many times over. Only the current file and one previous file are kept, and older
    /// events are meant to go.
    /// </summary>
    [Fact]
    public void The_file_is_begun_again_at_its_cap_keeping_one_previous_file_of_whole_lines()
    {
        using var temp = new TemporaryDirectory();
        var log = new MemoryLog();
        using (var sink = new EventSink(temp.Path, log, EventSink.DefaultCapacity, rotateAtBytes: 4096))
        {
            var analytics = new LocalAnalyticsService(new EventRecorder(sink, () => DateTime.UtcNow, log), log, () => new NoAds());
            for (int i = 0; i < 400; i++)
            {
                analytics.DesignEvent("n", i);
                // A flush now and then makes the writer write in small pieces, as in play.
                if (i % 7 == 0) Assert.True(sink.Flush(TimeSpan.FromMinutes(1)));
            }
        }

        string current = Path.Combine(temp.Path, EventSink.FileName), previous = Path.Combine(temp.Path, EventSink.PreviousFileName);
        // Neither file may pass the cap, so the move has to come before the write that would
        // exceed it. The lower bound of 1 shows that both files hold something.
        Assert.InRange(new FileInfo(previous).Length, 1, 4096);
        Assert.InRange(new FileInfo(current).Length, 1, 4096);
        var values = ServicesWorld.ReadLines(previous).Concat(ServicesWorld.ReadLines(current)).Select(l => l.GetProperty("value").GetInt32()).ToList();
        Assert.Equal(399, values[^1]);
        // The first surviving value depends on where the last moves fell, so the expected run
        // starts at values[0]. Consecutive numbers up to 399 prove that no event was lost, doubled
        // or split where the previous file ends and the current one begins.
        Assert.Equal(Enumerable.Range(values[0], values.Count), values);
        Assert.DoesNotContain(log.Lines, l => l.Level == "error");
    }

    [Fact]
    public void A_file_of_100_MB_left_by_earlier_runs_is_moved_aside_at_the_start()
    {
        using var temp = new TemporaryDirectory();
        string current = Path.Combine(temp.Path, EventSink.FileName);
        // SetLength gives the file its size without writing 100 MB of content.
        using (var stream = File.Create(current)) stream.SetLength(100L * 1024 * 1024);

        var log = new MemoryLog();
        using (var sink = new EventSink(temp.Path, log))
        {
            new LocalAnalyticsService(new EventRecorder(sink, () => DateTime.UtcNow, log), log, () => new NoAds()).DesignEvent("fresh");
        }

        // The old file must arrive under the previous name at its full length, and the new event
        // must be alone in a fresh current file, not appended to the old one.
        Assert.Equal(100L * 1024 * 1024, new FileInfo(Path.Combine(temp.Path, EventSink.PreviousFileName)).Length);
        Assert.Equal("fresh", Assert.Single(ServicesWorld.ReadLines(current)).GetProperty("name").GetString());
    }

    /// <summary>
    /// The disk is filled before the sink exists, so its writes fail from the first event on. The
    /// sink has to hold the events in memory meanwhile. Locals are disposed in reverse order: the
    /// sink goes before the disk helper, and the temporary folder last.
    /// </summary>
    [NeedsFullDiskFact]
    public void A_full_disk_is_logged_once_and_the_events_follow_in_order_when_space_returns()
    {
        using var temp = new TemporaryDirectory();
        using var disk = new FullDisk();
        string path = Path.Combine(temp.Path, EventSink.FileName);
        disk.Fill(path);
        var log = new MemoryLog();
        using var sink = new EventSink(temp.Path, log);
        var analytics = new LocalAnalyticsService(new EventRecorder(sink, () => DateTime.UtcNow, log), log, () => new NoAds());

        for (int i = 0; i < 300; i++)
        {
            analytics.DesignEvent("while full", i);
            // Flushing every tenth event provokes 30 separate attempts, which is what gives the
            // single error line below its meaning. Flush returns true even though the disk refuses
            // the data, so true does not mean that the events are stored.
            if (i % 10 == 0) Assert.True(sink.Flush(TimeSpan.FromMinutes(1)));
        }
        Assert.Single(log.Lines, l => l.Level == "error" && l.Message.StartsWith("events.jsonl cannot be written ("));

        disk.Free(path);
        analytics.DesignEvent("after", 300);
        Assert.True(sink.Flush(TimeSpan.FromMinutes(1)));

        // Values 0 to 299 were held back and 300 came after space returned, so 301 lines in
        // ascending order show that the backlog is written before the newer event.
        Assert.Equal(Enumerable.Range(0, 301), ServicesWorld.ReadLines(path).Select(l => l.GetProperty("value").GetInt32()));
        Assert.Contains(log.Lines, l => l.Level == "info" && l.Message == "events.jsonl is written again.");
    }

    /// <summary>
    /// These are the moments after which the process may get no more time to run, so the flush has
    /// to be finished inside the engine call itself. Exactly one more completed flush is expected
    /// for each signal.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("focus loss")]
    [InlineData("quit")]
    public void Pausing_losing_focus_or_quitting_puts_every_event_so_far_on_the_disk(string moment)
    {
        using var world = new ServicesWorld();
        world.Frames(1);
        for (int i = 0; i < 5000; i++) world.Services.Analytics.DesignEvent("burst", i);
        int flushesBefore = world.Services.Events.CompletedFlushes;

        if (moment == "pause") world.Engine.SetPaused(true);
        else if (moment == "focus loss") world.Engine.SetFocus(false);
        else world.Engine.Shutdown();

        // The flush has completed when the call returns: everything queued before it is in the file.
        Assert.Equal(flushesBefore + 1, world.Services.Events.CompletedFlushes);
        // The file is read directly, so the 5000 lines must have got there through the engine call
        // alone.
        Assert.Equal(5000, ServicesWorld.ReadLines(world.EventsPath).Count);
    }

    [Fact]
    public void Resuming_and_regaining_focus_flush_nothing()
    {
        using var world = new ServicesWorld();
        world.Engine.SetPaused(true);
        world.Engine.SetFocus(false);
        // The count is taken after pausing and losing focus, because those two flush by
        // themselves; only the way back is measured.
        int flushes = world.Services.Events.CompletedFlushes;

        world.Engine.SetPaused(false);
        world.Engine.SetFocus(true);

        Assert.Equal(flushes, world.Services.Events.CompletedFlushes);
    }

    [Fact]
    public void A_line_torn_by_a_killed_run_stays_apart_from_the_next_ones()
    {
        using var temp = new TemporaryDirectory();
        string path = Path.Combine(temp.Path, EventSink.FileName);
        // The second line breaks off inside its time and has no line end, as when a process dies
        // in the middle of a write.
        File.WriteAllText(path, "{\"time\":\"2025-01-01T00:00:00.000Z\",\"service\":\"analytics\"}\n{\"time\":\"2025-01-0");

        using (var sink = new EventSink(temp.Path, new MemoryLog()))
        {
            var analytics = new LocalAnalyticsService(new EventRecorder(sink, () => DateTime.UtcNow, new MemoryLog()), new MemoryLog(), () => new NoAds());
            analytics.DesignEvent("after");
        }

        string[] lines = File.ReadAllLines(path);
        // The sink has to end the torn line before its first write. Otherwise the new event would
        // be glued to the fragment, giving two lines and making the new event unreadable as JSON
        // too.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"time\":\"2025-01-0", lines[1]);
        Assert.Contains("\"name\":\"after\"", lines[2]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_one_clear_error_and_reports_still_return()
    {
        using var temp = new TemporaryDirectory();
        var log = new MemoryLog();
        // Several missing levels make the open fail, as the sink does not create them.
        string missing = Path.Combine(temp.Path, "no", "such", "folder");

        using var sink = new EventSink(missing, log);
        var analytics = new LocalAnalyticsService(new EventRecorder(sink, () => DateTime.UtcNow, log), log, () => new NoAds());
        analytics.DesignEvent("lost");

        // With no time limit, this call would hang the test if a sink without a file left flushes
        // unanswered. It has to return true although the event is lost.
        Assert.True(sink.Flush(Timeout.InfiniteTimeSpan));
        Assert.Contains(log.Lines, l => l.Level == "error" && l.Message.StartsWith("events.jsonl cannot be opened"));
    }

    /// <summary>
    /// Reporting after disposal must neither throw nor reach the file. Two late events are sent so
    /// that Assert.Single can show the warning is not repeated for the second one.
    /// </summary>
    [Fact]
    public void An_event_after_the_shutdown_is_dropped_with_one_warning()
    {
        using var world = new ServicesWorld();
        world.Services.Dispose();

        world.Services.Analytics.DesignEvent("late");
        world.Services.Analytics.DesignEvent("later");

        Assert.Empty(ServicesWorld.ReadLines(world.EventsPath));
        Assert.Single(world.Log.Messages, m => m.Contains("after the services shut down"));
    }
}
