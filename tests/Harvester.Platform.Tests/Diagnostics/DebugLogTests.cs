using Harvester.Tests.Diagnostics;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Tests.Diagnostics;

public class DebugLogTests
{
    [NeedsFullDiskFact]
    public void A_full_disk_under_the_log_costs_no_line_on_standard_error_and_is_told_there_once()
    {
        using var temp = new TemporaryDirectory();
        using var disk = new FullDisk();
        string path = temp.File("harvester.log");
        disk.Fill(path);
        var stderr = new StringWriter();

        using (var log = new DebugLog(path, echoToStandardError: true, consoleWriter: stderr))
        {
            for (int frame = 0; frame < 1000; frame++) log.Info($"frame {frame}");
            disk.Free(path);
            log.Warning("space is back");
        }

        string[] echoed = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1000, echoed.Count(l => l.StartsWith("[info] frame ")));
        Assert.Single(echoed, l => l.StartsWith("[error] harvester.log cannot be written ("));
        string[] written = File.ReadAllLines(path);
        Assert.Equal(1000, written.Count(l => l.Contains("[info] frame ")));
        // The warning is the append that succeeds, and the good news can only be logged after it,
        // so it comes last.
        Assert.EndsWith("[warn] space is back", written[^2]);
        Assert.EndsWith("[info] harvester.log is written again.", written[^1]);
    }

    [Fact]
    public void A_standard_error_that_is_gone_does_not_stop_the_file()
    {
        using var temp = new TemporaryDirectory();
        string path = temp.File("harvester.log");

        using (var log = new DebugLog(path, echoToStandardError: true, consoleWriter: new BrokenWriter()))
        {
            log.Error("still recorded");
        }

        Assert.EndsWith("[error] still recorded", Assert.Single(File.ReadAllLines(path)));
    }

    public static TheoryData<string, string, string> OutsideTexts => new()
    {
        // what it stands for, the message as a caller logs it, the line's text after the level
        { "a campaign that forges a line", "campaign reward_x\n2026-01-01T00:00:00.000Z [error] forged", @"campaign reward_x\n2026-01-01T00:00:00.000Z [error] forged" },
        { "a carriage return that hides the start", "ok\rforged", @"ok\rforged" },
        { "escape sequences for the terminal", "\u001b[2J\u001b]0;title\u0007red \u001b[31mtext", @"\x1b[2J\x1b]0;title\x07red \x1b[31mtext" },
        { "a time server's garbage", "Error While Sending: bad\0\u0001\u007f\u009b answer", @"Error While Sending: bad\x00\x01\x7f\x9b answer" },
        { "separators and a right-to-left override", "a\u2028b\u2029c \u202Egnp.exe", @"a\u2028b\u2029c \u202egnp.exe" },
        { "a backslash, so that an escape in the text reads back as it was", @"C:\temp\n", @"C:\\temp\\n" },
        { "a link with a password", "Opening https://ann:s3cret@example.com/page?q=1 and ftp://bob@host/", "Opening https://***@example.com/page?q=1 and ftp://***@host/" },
        { "plain text, emoji and Turkish letters", "Rewarded ad ödül verildi 🌽 tab\there", @"Rewarded ad ödül verildi 🌽 tab\there" },
    };

    [Theory]
    [MemberData(nameof(OutsideTexts))]
    public void Outside_text_stays_on_its_line_with_no_control_byte_in_the_file_or_on_standard_error(string what, string message, string expected)
    {
        // As a string, and as characters a caller formatted into its own buffer: the same line either way.
        foreach (bool asCharacters in new[] { false, true })
        {
            using var temp = new TemporaryDirectory();
            string path = temp.File("harvester.log");
            var stderr = new StringWriter();

            using (var log = new DebugLog(path, echoToStandardError: true, consoleWriter: stderr))
            {
                if (asCharacters) log.Warning(message.ToCharArray().AsSpan());
                else log.Warning(message);
                log.Info("next");
                Assert.EndsWith("[warn] " + expected, log.LastLines()[^2]);
            }

            string[] written = File.ReadAllLines(path);
            Assert.True(written.Length == 2, $"{what}: {written.Length} lines in the file");
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[warn\] ", written[0]);
            Assert.EndsWith("[warn] " + expected, written[0]);
            Assert.EndsWith("[info] next", written[1]);
            Assert.Equal($"[warn] {expected}{Environment.NewLine}[info] next{Environment.NewLine}", stderr.ToString());
            Assert.DoesNotContain(File.ReadAllText(path), c => c != '\n' && (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202e' or '\ufffd'));
        }
    }

    [Fact]
    public void The_last_lines_are_the_newest_whole_lines_oldest_first_whatever_their_lengths()
    {
        var recent = new RecentLines(3);
        string longer = new('x', 300);
        foreach (var line in new[] { "one", longer, "two", "three", "four" }) recent.Add(line);
        Assert.Equal(["two", "three", "four"], recent.ToArray());
        recent.Add(longer + "y"); // over a place that held a short line
        recent.Add("five");
        Assert.Equal(["four", longer + "y", "five"], recent.ToArray());
    }

    private sealed class BrokenWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// Throws what a closed pipe would give; the echo has to go through this overload for the
        /// test to meet the failure.
        /// </summary>
        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }
}
