/*
 * Checks that a data directory serves one running game at a time, and that the claim on it ends
 * with the game that made it. Most tests run the app inside the test process through Launch, with
 * the test itself holding the lock when a rival is needed. The kill test starts a real child
 * process instead, because only a process can die without running its own cleanup. Each test works
 * in its own temporary directory, so the tests do not contend for one lock. The outcome is judged
 * mainly by the exit code.
 */
using System.Diagnostics;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Storage;
using Harvester.Desktop.Tests.Fixtures;

namespace Harvester.Desktop.Tests.Hosting;

public class DataDirectoryLockTests
{
    /// <summary>
    /// Runs a whole game on the calling thread with a probe for its boot and returns the exit code.
    /// The limit of 0.5 simulated seconds lets a run that gets the lock end by itself. The extra
    /// arguments choose the mode.
    /// </summary>
    private static int Launch(string dataDirectory, TextWriter error, params string[] more) =>
        new HarvesterApp(new StoreSaveDumper()) { Boot = FrameProbe.Boot(_ => { }) }
            .Run(["--data-dir", dataDirectory, "--max-sim-seconds", "0.5", .. more], TextWriter.Null, error);

    [Theory]
    [InlineData("--headless")]
    [InlineData("--screenshot")]
    public void A_second_launch_on_a_directory_in_use_says_so_in_one_line_and_touches_nothing(string mode)
    {
        using var temp = new TemporaryDirectory();
        // The rival lock is held by this same process, so the refusal must also work between two
        // holders that share a process.
        using var running = DataDirectoryLock.TryAcquire(temp.Path);
        Assert.NotNull(running);
        Assert.Null(running.Problem);
        var error = new StringWriter();

        // A window run is refused before any window opens, so it needs no display here.
        string[] more = mode == "--headless" ? ["--headless"] : ["--screenshot", temp.File("shot.png"), "--frames", "3"];
        int code = Launch(temp.Path, error, more);

        Assert.Equal(ExitCodes.AlreadyRunning, code);
        Assert.Equal($"harvester: the game is already running with the data directory {temp.Path}.{Environment.NewLine}", error.ToString());
        Assert.False(File.Exists(temp.File(LogFile.FileName)), "the second game must not write the first one's log");
        // The lock file comes from the test's own TryAcquire. Comparing the full list means that a
        // log, a save or a screenshot left by the refused launch fails the test.
        Assert.Equal([DataDirectoryLock.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Save_dump_works_beside_a_running_game()
    {
        using var temp = new TemporaryDirectory();
        // A complete run comes first, while the directory is still free; once the test holds the
        // lock below, this launch would be refused.
        Assert.Equal(ExitCodes.Success, Launch(temp.Path, TextWriter.Null, "--headless"));
        using var running = DataDirectoryLock.TryAcquire(temp.Path);
        var output = new StringWriter();

        int code = new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", temp.Path], output, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        using var dump = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.True(dump.RootElement.TryGetProperty("plain", out _));
    }

    [Fact]
    public void The_lock_is_given_back_when_a_run_ends_and_a_leftover_lock_file_does_not_block()
    {
        using var temp = new TemporaryDirectory();
        // The leftover file has text in it but nobody holds it, so neither its presence nor its
        // content may count as a running game. The second launch then shows that the first one
        // released what it took.
        File.WriteAllText(temp.File(DataDirectoryLock.FileName), "12345\n");

        Assert.Equal(ExitCodes.Success, Launch(temp.Path, TextWriter.Null, "--headless"));
        Assert.Equal(ExitCodes.Success, Launch(temp.Path, TextWriter.Null, "--headless"));
    }

    [Fact]
    public void A_launch_waits_briefly_for_a_lock_that_is_let_go_as_it_starts()
    {
        // A lock outlives its owner for a moment while any process is being forked (the child holds a copy
        // of the descriptor until it runs its program): a game started just after another quit must run.
        using var temp = new TemporaryDirectory();
        var running = DataDirectoryLock.TryAcquire(temp.Path);
        Assert.NotNull(running);
        // The release comes from another thread about 300 ms later, while the launch below is
        // already trying. A launch that gave up at its first attempt would return AlreadyRunning.
        using var letGo = Task.Delay(TimeSpan.FromMilliseconds(300)).ContinueWith(_ => running.Dispose());

        Assert.Equal(ExitCodes.Success, Launch(temp.Path, TextWriter.Null, "--headless"));
    }

    [Fact]
    public void A_game_killed_while_it_runs_blocks_others_while_alive_and_never_after()
    {
        using var temp = new TemporaryDirectory();
        using var started = new ManualResetEventSlim();
        // Disposing a Process only frees the handle and leaves the program running, which is why
        // the finally block has to kill it, also after a failed assertion.
        using var game = StartGameProcess(temp.Path, started);
        try
        {
            // The game writes its first log line once it holds the lock.
            Assert.True(started.Wait(TimeSpan.FromMinutes(1)), "the game never started");

            var error = new StringWriter();
            Assert.Equal(ExitCodes.AlreadyRunning, Launch(temp.Path, error, "--headless"));
            Assert.Contains("already running", error.ToString());
            var dump = new StringWriter();
            Assert.Equal(ExitCodes.Success, new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", temp.Path], dump, TextWriter.Null));
            Assert.StartsWith("{", dump.ToString());
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            // Kill only asks for the end. Without this wait the next launch could meet a process
            // that still holds the lock.
            game.WaitForExit();
        }

        Assert.Equal(ExitCodes.Success, Launch(temp.Path, TextWriter.Null, "--headless"));
    }

    private static Process StartGameProcess(string dataDirectory, ManualResetEventSlim started)
    {
        // The app's assembly is handed to the dotnet host as its first argument. DOTNET_HOST_PATH
        // names the host when it is set; otherwise "dotnet" is looked up on the path.
        string entry = typeof(HarvesterApp).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // No time or frame limit is passed here, so ending the process is the caller's job.
        foreach (var arg in new[] { entry, "--headless", "--data-dir", dataDirectory }) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // The handler is attached before reading begins, so the starting line cannot slip by. Data
        // is null when the stream closes, and the comparison with true treats that as no match.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Harvester starting") == true) started.Set();
        };
        // Standard output is read and thrown away, because a redirected pipe that nobody empties
        // can fill up and block the game.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }
}
