/*
 * Exercises AppendFile on real files in a temporary directory: what it keeps in memory while the
 * disk is full or the path cannot be opened, how it moves a full file aside, and what it reports.
 * Reports arrive through a callback that Notes records, so the tests can check both the file's
 * lines and how often a problem was told. A failed append returns false, and a later append is
 * what brings the kept lines to disk.
 */
using Harvester.Tests.Diagnostics;
using System.Text;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Tests.Diagnostics;

public class AppendFileTests
{
    /// <summary>
    /// Records the reports in order; the flag tells a problem from good news, such as a file that
    /// is written again.
    /// </summary>
    private sealed class Notes
    {
        public List<(string Text, bool Problem)> All { get; } = new();
        public void Add(string text, bool problem) => All.Add((text, problem));
        public IEnumerable<string> Problems => All.Where(n => n.Problem).Select(n => n.Text);
    }

    private static byte[] Lines(params string[] lines) => Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));

    [NeedsFullDiskFact]
    public void A_full_disk_never_throws_is_told_once_and_loses_nothing_once_space_returns()
    {
        using var temp = new TemporaryDirectory();
        using var disk = new FullDisk();
        string path = temp.File("events.jsonl");
        disk.Fill(path);
        var notes = new Notes();
        using var file = new AppendFile(path, temp.File("events.previous.jsonl"), 1 << 20, notes.Add);

        for (int i = 0; i < 500; i++) Assert.False(file.Append(Lines($"line {i}")));
        Assert.False(file.Flush(toDisk: true));
        Assert.True(file.IsFailing);
        // 500 appends and a flush have failed by now, yet only one problem may have been told.
        var problem = Assert.Single(notes.Problems);
        Assert.StartsWith("events.jsonl cannot be written (", problem);

        disk.Free(path);
        // This append writes the 500 waiting lines first and its own after them, which gives 501
        // lines in their order.
        Assert.True(file.Append(Lines("line 500")));

        Assert.Equal(Enumerable.Range(0, 501).Select(i => $"line {i}"), File.ReadAllLines(path));
        Assert.False(file.IsFailing);
        Assert.Equal(("events.jsonl is written again.", false), notes.All[^1]);
    }

    [NeedsFullDiskFact]
    public void Lines_that_do_not_fit_in_the_backlog_are_the_oldest_ones_and_are_counted()
    {
        using var temp = new TemporaryDirectory();
        using var disk = new FullDisk();
        string path = temp.File("harvester.log");
        disk.Fill(path);
        var notes = new Notes();
        using var file = new AppendFile(path, temp.File("harvester.previous.log"), 1 << 20, notes.Add, maxBacklogBytes: 30);

        // Each line is 9 bytes with its line feed: three fit.
        for (int i = 0; i < 10; i++) file.Append(Lines($"line {i:000}"));
        disk.Free(path);
        file.Append(Lines("line 010"));

        Assert.Equal(["line 007", "line 008", "line 009", "line 010"], File.ReadAllLines(path));
        Assert.Equal(("harvester.log is written again; 7 lines did not fit in memory and are missing.", true), notes.All[^1]);
    }

    [Fact]
    public void A_file_at_its_cap_is_begun_again_and_only_one_previous_file_is_kept()
    {
        using var temp = new TemporaryDirectory();
        string path = temp.File("events.jsonl"), previous = temp.File("events.previous.jsonl");
        var notes = new Notes();
        using (var file = new AppendFile(path, previous, capBytes: 40, notes.Add))
        {
            // Nine-byte lines: four fit in the cap, the fifth starts a new file.
            for (int i = 0; i < 13; i++) Assert.True(file.Append(Lines($"event {i:00}")));
        }

        // Thirteen lines fall into 00-03, 04-07, 08-11 and 12. Each new file replaces the previous
        // one, so the first eight events are gone.
        Assert.Equal(["event 08", "event 09", "event 10", "event 11"], File.ReadAllLines(previous));
        Assert.Equal(["event 12"], File.ReadAllLines(path));
        Assert.Equal(["events.jsonl", "events.previous.jsonl"], temp.Names());
        Assert.Empty(notes.All);
    }

    [Fact]
    public void A_file_already_over_its_cap_is_moved_aside_when_opened_and_a_torn_last_line_is_ended()
    {
        using var temp = new TemporaryDirectory();
        string path = temp.File("events.jsonl"), previous = temp.File("events.previous.jsonl");
        // 99 characters and a line feed make exactly the cap of 100 bytes, which already counts as
        // full.
        File.WriteAllText(path, new string('x', 99) + "\n");
        using (var file = new AppendFile(path, previous, capBytes: 100, (_, _) => { }))
        {
            file.Append(Lines("fresh"));
        }
        Assert.Equal(100, new FileInfo(previous).Length);
        Assert.Equal(["fresh"], File.ReadAllLines(path));

        // The last line has no line feed, as after a crash in mid-write. Unless it is ended first,
        // "after" would be joined to it.
        File.WriteAllText(path, "whole\n{\"torn");
        using (var file = new AppendFile(path, previous, capBytes: 100, (_, _) => { }))
        {
            file.Append(Lines("after"));
        }
        Assert.Equal(["whole", "{\"torn", "after"], File.ReadAllLines(path));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_keeps_its_lines_and_says_so_once()
    {
        using var temp = new TemporaryDirectory();
        string folder = temp.File("not-yet");
        string path = Path.Combine(folder, "harvester.log");
        var notes = new Notes();
        using var file = new AppendFile(path, path + ".previous", 1 << 20, notes.Add);

        Assert.False(file.TryOpen());
        for (int i = 0; i < 50; i++) file.Append(Lines($"line {i}"));
        Assert.StartsWith("harvester.log cannot be opened (", Assert.Single(notes.Problems));

        Directory.CreateDirectory(folder);
        // TryOpen is not called again: the append itself opens the file now that the folder
        // exists, and writes the 50 kept lines before its own.
        file.Append(Lines("line 50"));
        Assert.Equal(51, File.ReadAllLines(path).Length);
    }
}
