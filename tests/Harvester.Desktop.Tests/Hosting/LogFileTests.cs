/*
 * Checks that a log line reaches both standard error and the file, and that opening the log moves
 * an overgrown file aside but appends to a small one.
 */
using Harvester.Desktop.Diagnostics;

namespace Harvester.Desktop.Tests.Hosting;

public class LogFileTests
{
    [Fact]
    public void Lines_go_to_standard_error_and_the_file()
    {
        using var temp = new TemporaryDirectory();
        var stderr = new StringWriter();

        // The using closes the log before the file is read.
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

        // OpenWrite does not truncate, so the old text stays at the front while the file grows to
        // exactly the limit. That length already rotates, and the old text's absence afterwards
        // proves the move.
        using (var stream = File.OpenWrite(path)) stream.SetLength(LogFile.RotateAtBytes);
        using (var log = LogFile.Open(temp.Path, TextWriter.Null)) log.Info("third run");

        Assert.Equal(LogFile.RotateAtBytes, new FileInfo(temp.File(LogFile.PreviousFileName)).Length);
        Assert.DoesNotContain("earlier run", File.ReadAllText(path));
        Assert.Contains("third run", File.ReadAllText(path));
    }
}
