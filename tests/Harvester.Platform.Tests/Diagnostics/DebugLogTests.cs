/*
 * Checks that the log's two outputs, the file and the echo to standard error, do not bring each
 * other down. One test fills the disk under the file and frees it again, the other gives an echo
 * writer that throws. The log is disposed before its file is read.
 */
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
