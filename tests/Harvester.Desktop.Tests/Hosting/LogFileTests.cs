/*
 * Covers the log that goes to standard error and to a file in the data directory. Two tests open
 * LogFile directly, to check the double output and the moving aside of a large file at opening.
 * The last one runs the whole app with a hostile campaign name and inspects both outputs for raw
 * control characters.
 */
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;

namespace Harvester.Desktop.Tests.Hosting;

public class LogFileTests
{
    [Fact]
    public void Lines_go_to_standard_error_and_the_file()
    {
        using var temp = new TemporaryDirectory();
        var stderr = new StringWriter();

        // The log is closed before the file is read back.
        using (var log = LogFile.Open(temp.Path, stderr)) log.Warning("crop field is empty");

        Assert.Contains("[warn] crop field is empty", stderr.ToString());
        Assert.Contains("[warn] crop field is empty", File.ReadAllText(temp.File(LogFile.FileName)));
    }

    [Fact]
    public void A_large_log_is_moved_aside_at_start_and_a_small_one_is_kept()
    {
        using var temp = new TemporaryDirectory();
        string path = temp.File(LogFile.FileName);
        File.WriteAllText(path, "earlier run\n");

        using (var log = LogFile.Open(temp.Path, TextWriter.Null)) log.Info("second run");
        Assert.Contains("earlier run", File.ReadAllText(path));

        // The file is stretched to exactly the limit, so reaching it is enough to rotate. The
        // earlier text stays at its start and must leave with it.
        using (var stream = File.OpenWrite(path)) stream.SetLength(LogFile.RotateAtBytes);
        using (var log = LogFile.Open(temp.Path, TextWriter.Null)) log.Info("third run");

        Assert.Equal(LogFile.RotateAtBytes, new FileInfo(temp.File(LogFile.PreviousFileName)).Length);
        Assert.DoesNotContain("earlier run", File.ReadAllText(path));
        Assert.Contains("third run", File.ReadAllText(path));
    }

    [Fact]
    public void A_campaign_with_line_breaks_and_escape_sequences_cannot_forge_a_line_or_reach_the_terminal_raw()
    {
        using var temp = new TemporaryDirectory();
        var stderr = new StringWriter();
        const string campaign = "reward_x\n2026-01-01T00:00:00.000Z [error] forged\r\u001b[2J\u001b[31mred";

        int code = new HarvesterApp(new StoreSaveDumper()).Run(
            ["--headless", "--max-sim-seconds", "4", "--campaign", campaign, "--data-dir", temp.Path], TextWriter.Null, stderr);

        Assert.Equal(ExitCodes.Success, code);
        string[] lines = File.ReadAllLines(temp.File(LogFile.FileName));
        // This is a verbatim string: the log must hold a backslash and a letter where the campaign
        // had a line break, and \x1b for the escape character.
        Assert.Contains(lines, l => l.Contains(@"reward_x\n2026-01-01T00:00:00.000Z [error] forged\r\x1b[2J\x1b[31mred"));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warn|error)\] ", l));
        // The pattern above is not enough, because the forged text has a valid timestamp and level
        // of its own. If the line break got through, that text would stand on a line without
        // "reward_x", which is caught here.
        Assert.DoesNotContain(lines, l => l.Contains("forged") && !l.Contains("reward_x"));
        // The line feed is the only control character allowed, so a carriage return in the line
        // endings would fail as well.
        Assert.DoesNotContain(File.ReadAllText(temp.File(LogFile.FileName)), c => c != '\n' && char.IsControl(c));
        Assert.DoesNotContain(stderr.ToString(), c => c is '\u001b' or '\r');
    }
}
