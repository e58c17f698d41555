/*
 * Checks crash reporting from two sides. Some tests start harvester.dll as a child process through
 * RunExecutable, force an error after a number of frames, and read the exit code, standard error
 * and the files left in a temporary data directory. The others call CrashReport and CrashWatch
 * directly, where the clock, the log and the state of the folder can be set up exactly. A crash
 * leaves two things that work together: the report itself, and a small notice file naming it,
 * which a later launch with a window takes away once the player has been told.
 */
using System.Diagnostics;
using Harvester.Desktop.Diagnostics;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Tests.Hosting;

/// <summary>What an error that escapes the game leaves behind, from the real executable and from the report's own writer.</summary>
public class CrashReportTests
{
    [Fact]
    public void An_escaped_error_leaves_a_report_and_says_where_in_one_line()
    {
        using var temp = new TemporaryDirectory();

        var (code, stderr) = RunExecutable("--headless", "--data-dir", temp.Path, "--fail-after-frames", "40");

        Assert.True(code == ExitCodes.Failure, $"exit code {code}; standard error:\n{stderr}");
        // Assert.Single returns the one match and fails on none or several, so this also proves
        // that the crash wrote just one report.
        string report = Assert.Single(Directory.GetFiles(temp.Path, "crash-*.txt"));
        Assert.Matches(@"^crash-\d{4}-\d\d-\d\dT\d\d-\d\d-\d\dZ\.txt$", Path.GetFileName(report));
        string told = Assert.Single(stderr.Split('\n'), l => l.StartsWith("harvester: ", StringComparison.Ordinal));
        Assert.Equal($"harvester: the game stopped on an error: ForcedFailureException: Forced failure after frame 40 (--fail-after-frames); a crash report is in {report}.", told);

        string text = File.ReadAllText(report);
        Assert.Contains($"Version:   {CrashReport.Version}", text);
        Assert.Matches(@"System:    .+\(X64|Arm64|X86|Arm\)", text);
        Assert.Contains("Renderer:  none (no window was open)", text);
        Assert.Contains("Thread:    main", text);
        Assert.Contains("ForcedFailureException: Forced failure after frame 40", text);
        Assert.Contains("at Harvester.Desktop.Hosting.HeadlessRun.Run", text); // the stack
        Assert.Contains("[info] Harvester starting headless", text);           // the log's last lines
        Assert.DoesNotContain("The game stopped on an error", text);             // the error itself is quoted once, above

        // The notice holds the bare file name, not a path; Trim drops the line ending.
        Assert.Equal(Path.GetFileName(report), File.ReadAllText(temp.File(CrashReport.NoticeFileName)).Trim());
    }

    /// <summary>
    /// The order of the runs is the test: a crash leaves the notice, a headless run must not use it
    /// up, the first window run tells the player and removes it, and the second window run finds
    /// nothing to tell.
    /// </summary>
    [Window.NeedsDisplayFact]
    public void The_next_launch_with_a_window_tells_the_player_once_and_a_headless_one_leaves_it_for_that()
    {
        using var temp = new TemporaryDirectory();
        var (code, stderr) = RunExecutable("--headless", "--data-dir", temp.Path, "--fail-after-frames", "40");
        Assert.True(code == ExitCodes.Failure, stderr);
        string report = Assert.Single(Directory.GetFiles(temp.Path, "crash-*.txt"));
        // The frame limit makes the window close by itself, so the child process ends without
        // anyone at the screen.
        string[] window = ["--data-dir", temp.Path, "--width", "640", "--height", "360", "--frames", "40", "--network", "online"];

        var (headless, headlessError) = RunExecutable("--headless", "--data-dir", temp.Path, "--max-sim-seconds", "1");
        Assert.True(headless == ExitCodes.Success, headlessError);
        Assert.True(File.Exists(temp.File(CrashReport.NoticeFileName)), "a run without a screen cannot tell the player");

        var (second, secondError) = RunExecutable(window);
        Assert.True(second == ExitCodes.Success, secondError);
        Assert.Contains($"Told the player that the last run closed unexpectedly (report {report})", File.ReadAllText(temp.File("harvester.log")));
        Assert.False(File.Exists(temp.File(CrashReport.NoticeFileName)));

        var (third, thirdError) = RunExecutable(window);
        Assert.True(third == ExitCodes.Success, thirdError);
        // The notice was already gone before the third run, so the one line found here is the
        // second run's: the log carries over between launches and the third run added no such
        // line.
        Assert.Single(File.ReadAllLines(temp.File("harvester.log")), l => l.Contains("Told the player that the last run closed unexpectedly"));
        Assert.True(File.Exists(report), "the report stays for the player to read or send");
    }

    [Window.NeedsDisplayFact]
    public void A_window_run_names_its_renderer_in_the_report()
    {
        using var temp = new TemporaryDirectory();

        var (code, stderr) = RunExecutable("--data-dir", temp.Path, "--width", "640", "--height", "360", "--fail-after-frames", "5");

        Assert.True(code == ExitCodes.Failure, $"exit code {code}; standard error:\n{stderr}");
        string text = File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "crash-*.txt")));
        string renderer = Assert.Single(text.Split('\n'), l => l.StartsWith("Renderer:", StringComparison.Ordinal));
        // A headless report says "none (no window was open)". Ruling out that word shows a
        // renderer was recorded without tying the test to one machine's graphics driver.
        Assert.DoesNotContain("none", renderer);
        Assert.Contains("at Harvester.Desktop.Hosting.WindowHost", text);
    }

    /// <summary>
    /// The fixed clock gives both crashes the same second, so the second report has to find a free
    /// name, ending in "-2", instead of replacing the first.
    /// </summary>
    [Fact]
    public void The_report_quotes_the_last_200_log_lines_and_a_second_crash_in_the_same_second_gets_its_own_name()
    {
        using var temp = new TemporaryDirectory();
        using var log = new DebugLog(null, echoToStandardError: false);
        for (int i = 1; i <= 250; i++) log.Info($"line {i}");
        var crash = new CrashReport(temp.Path, log, () => new DateTime(2026, 12, 31, 10, 0, 0, DateTimeKind.Utc)) { Renderer = "llvmpipe" };

        string first = crash.Write(new InvalidOperationException("first"), "main", out _)!;
        string second = crash.Write(new InvalidOperationException("second"), "main", out _)!;

        Assert.Equal("crash-2026-12-31T10-00-00Z.txt", Path.GetFileName(first));
        Assert.Equal("crash-2026-12-31T10-00-00Z-2.txt", Path.GetFileName(second));
        string[] lines = File.ReadAllLines(first);
        int start = Array.IndexOf(lines, "Last 200 log lines:");
        Assert.True(start > 0);
        Assert.EndsWith("[info] line 51", lines[start + 1]);
        Assert.EndsWith("[info] line 250", lines[start + 200]);
        Assert.Contains("Renderer:  llvmpipe", lines);
        Assert.Contains("second", File.ReadAllText(second));
        Assert.Equal(Path.GetFileName(second), File.ReadAllText(temp.File(CrashReport.NoticeFileName)).Trim()); // the latest one is told
    }

    [Fact]
    public void Links_planted_in_the_data_directory_are_never_written_through()
    {
        using var temp = new TemporaryDirectory();
        using var outside = new TemporaryDirectory();
        string target = outside.File("precious.txt");
        File.WriteAllText(target, "keep me");
        var at = new DateTime(2026, 12, 31, 10, 0, 0, DateTimeKind.Utc);
        // Links wait at both names the writer would use first: the report's own name for this
        // second, and the temporary file of the notice.
        File.CreateSymbolicLink(temp.File(CrashReport.FileNameFor(at)), target);
        File.CreateSymbolicLink(temp.File(CrashReport.NoticeFileName + ".tmp"), target);
        using var log = new DebugLog(null, echoToStandardError: false);

        string? report = new CrashReport(temp.Path, log, () => at).Write(new InvalidOperationException("boom"), "main", out string problem);

        Assert.True(report is not null, problem);
        // The taken name is skipped as if an earlier report held it, so the report gets the next
        // one, index 1.
        Assert.Equal(CrashReport.FileNameFor(at, 1), Path.GetFileName(report));
        Assert.Equal("keep me", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file. Had the planted temporary link been moved into
        // place, it would name the target here.
        Assert.Null(new FileInfo(temp.File(CrashReport.NoticeFileName)).LinkTarget);
    }

    [Theory]
    [InlineData("../outside/crash-2026-12-31T10-00-00Z.txt")]
    [InlineData("harvester.log")]
    [InlineData("crash-2026-12-31T10-00-00Z.txt")] // names a report that is not there
    [InlineData("")]
    public void A_note_that_does_not_name_a_report_of_the_folder_is_dropped_without_a_notice(string content)
    {
        using var temp = new TemporaryDirectory();
        // This file exists so that the "harvester.log" case is turned down for its name, not
        // because the file is missing.
        File.WriteAllText(temp.File("harvester.log"), "x");
        File.WriteAllText(temp.File(CrashReport.NoticeFileName), content + "\n");
        var log = new MemoryLog();

        Assert.Null(CrashReport.TakeNotice(temp.Path, log));
        // A note that is turned down is deleted as well, so the next launch does not meet it and
        // warn again.
        Assert.False(File.Exists(temp.File(CrashReport.NoticeFileName)));
        Assert.Contains(log.Lines, l => l.Level == "warn");
    }

    [Fact]
    public void A_report_the_disk_refuses_is_still_one_line_saying_why()
    {
        using var temp = new TemporaryDirectory();
        // A plain file stands where the data directory should be, so nothing can be created
        // beneath it and writing the report must fail.
        File.WriteAllText(temp.File("a-file"), "");
        using var log = new DebugLog(null, echoToStandardError: false);
        var error = new StringWriter();

        CrashWatch.Report(new CrashReport(temp.File("a-file"), log), new InvalidOperationException("boom\nsecond line"), "main", log, error);

        // The exception's message has a line break, which must come out as a space: "boom\nsecond
        // line" is told as "boom second line". Dropping empty entries ignores the break that ends
        // the output.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("harvester: the game stopped on an error: InvalidOperationException: boom second line; no crash report could be written (", line);
        Assert.Contains(log.LastLines(), l => l.Contains("[error] The crash report could not be written"));
    }

    /// <summary>
    /// The home folder is passed in, so the cases do not depend on the machine. They cover a
    /// trailing slash, a folder that merely starts with the same letters, and a home of "/", which
    /// must not turn all absolute paths into tilde paths.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/harvester/crash-x.txt", "/home/ann", "~/.local/share/harvester/crash-x.txt")]
    [InlineData("/home/ann/.local/share/harvester/crash-x.txt", "/home/ann/", "~/.local/share/harvester/crash-x.txt")]
    [InlineData("/home/annabel/data/crash-x.txt", "/home/ann", "/home/annabel/data/crash-x.txt")] // another folder that starts alike
    [InlineData("/tmp/data/crash-x.txt", "/", "/tmp/data/crash-x.txt")]
    public void The_screen_writes_the_home_folder_as_a_tilde(string path, string home, string shown)
    {
        Assert.Equal(shown, CrashReport.ForScreen(path, home));
    }

    /// <summary>
    /// Runs the built program in its own process and returns its exit code and standard error;
    /// standard output is read but dropped. A run that outlasts two minutes fails the test.
    /// </summary>
    private static (int Code, string StandardError) RunExecutable(params string[] args)
    {
        string assembly = Path.Combine(AppContext.BaseDirectory, "harvester.dll");
        // DOTNET_HOST_PATH, when set, names the dotnet host to use; otherwise "dotnet" is looked
        // up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The assembly must come first, since dotnet hands what follows it to the program.
        // ArgumentList quotes the entries itself, so a data directory with spaces stays one
        // argument.
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting first could hang, because a child
        // that fills a pipe nobody empties stops at its next write.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Kills the child's own children too, so a stuck run leaves no process behind holding
            // the temporary directory.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the run did not end within two minutes");
        }
        return (process.ExitCode, stderr.Result);
    }
}
