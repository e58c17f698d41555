/*
 * Runs the application against a data directory that has been tampered with between or during
 * runs, and checks that it repairs the directory, leaves other files alone and logs what it did.
 * The usual path is a first Play to fill the directory, a change made by the test, a second Play,
 * and then a look at the files and the log. The lock test instead holds a DataDirectoryLock itself
 * and uses LaunchBare as the second game. Runs happen in this process and report through their
 * exit code.
 */
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Storage;
using Harvester.Desktop.Tests.Fixtures;

namespace Harvester.Desktop.Tests.Storage;

/// <summary>
/// The data directory as a hostile or careless hand may leave it: links from the game's file names to files
/// elsewhere, the lock file removed under a running game, modes that let other users read it.
/// </summary>
public class DataDirectoryFilesTests
{
    /// <summary>
    /// Plays the real game by itself with a fixed seed, up to a limit of simulated seconds, so that
    /// the directory gets the files of a normal session.
    /// </summary>
    private static int Play(string dataDirectory, TextWriter? error = null) =>
        new HarvesterApp(new StoreSaveDumper(), NoOutsideServices)
            .Run(["--headless", "--autoplay", "--seed", "1", "--max-sim-seconds", "20", "--network", "online", "--ads", "unavailable", "--data-dir", dataDirectory],
                TextWriter.Null, error ?? TextWriter.Null);

    // The internet clock is asked of a port where nothing answers: the run waits on nothing outside.
    private static string? NoOutsideServices(string name) =>
        name == "HARVESTER_TIME_SERVICE_URI" ? "http://127.0.0.1:9/api/Time/current/zone?timeZone=Greenwich" : null;

    /// <summary>
    /// Boots a probe instead of the game, for the test that only asks whether a launch gets past
    /// the lock.
    /// </summary>
    private static int LaunchBare(string dataDirectory, TextWriter error) =>
        new HarvesterApp(new StoreSaveDumper()) { Boot = FrameProbe.Boot(_ => { }) }
            .Run(["--data-dir", dataDirectory, "--headless", "--max-sim-seconds", "0.5"], TextWriter.Null, error);

    [Theory]
    [InlineData(DataDirectoryLock.FileName)]
    [InlineData(LogFile.FileName)]
    [InlineData(Harvester.Desktop.Services.Events.EventSink.FileName)]
    [InlineData("prefs.json.bak")]
    [InlineData("protected.json.bak")]
    public void A_link_from_a_file_of_the_data_directory_to_a_file_elsewhere_is_never_written_through(string name)
    {
        using var temp = new TemporaryDirectory();
        using var elsewhere = new TemporaryDirectory();
        Assert.Equal(ExitCodes.Success, Play(temp.Path)); // a saved game, so that the stores' backups are written next time
        string target = elsewhere.File("system-file");
        File.WriteAllText(target, "a file that is not the game's\n");
        // The name must be free before the link can be made. Delete does nothing when the file is
        // missing, so this also holds for a backup that the first run has not written.
        File.Delete(temp.File(name));
        File.CreateSymbolicLink(temp.File(name), target);

        Assert.Equal(ExitCodes.Success, Play(temp.Path));

        Assert.Equal("a file that is not the game's\n", File.ReadAllText(target));
        // LinkTarget is null for a plain file but also for a missing one, so the next check is
        // needed to prove that a real file took the link's place.
        Assert.Null(new FileInfo(temp.File(name)).LinkTarget);
        Assert.True(File.Exists(temp.File(name)), $"{name} was not made anew");
        // Exactly one line may report the link. In the log file's own case, that line must be in
        // the newly made log.
        Assert.Single(File.ReadAllLines(temp.File(LogFile.FileName)), l => l.Contains($"{temp.File(name)} was a symbolic link to {target}"));
    }

    [Theory]
    [InlineData(DataDirectoryLock.FileName)]
    [InlineData(LogFile.FileName)]
    [InlineData(Harvester.Desktop.Services.Events.EventSink.FileName)]
    [InlineData("device-token.txt")]
    public void A_folder_in_the_place_of_a_file_of_the_data_directory_is_set_aside_and_the_file_made(string name)
    {
        using var temp = new TemporaryDirectory();
        Assert.Equal(ExitCodes.Success, Play(temp.Path));
        File.Delete(temp.File(name));
        Directory.CreateDirectory(temp.File(name));
        // Something inside the folder shows whether it was moved whole or emptied on the way.
        File.WriteAllText(Path.Combine(temp.File(name), "inside"), "kept");

        Assert.Equal(ExitCodes.Success, Play(temp.Path));

        Assert.True(File.Exists(temp.File(name)), $"{name} was not made anew");
        // The folder keeps its name with .corrupt- and a further ending added; a second match
        // would mean that it was set aside twice.
        string aside = Assert.Single(Directory.GetDirectories(temp.Path, name + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Single(File.ReadAllLines(temp.File(LogFile.FileName)), l => l.Contains($"{temp.File(name)} is a folder where a file belongs; moved it to {aside}"));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced by a file")]
    [InlineData("replaced by a link")]
    public void The_lock_holds_when_its_file_is_removed_under_a_running_game(string how)
    {
        using var temp = new TemporaryDirectory();
        using var elsewhere = new TemporaryDirectory();
        // The test itself plays the running game. TryAcquire gives null when the directory is
        // taken, so a result without a Problem is the proper starting point.
        using var running = DataDirectoryLock.TryAcquire(temp.Path);
        Assert.NotNull(running);
        Assert.Null(running.Problem);
        string lockFile = temp.File(DataDirectoryLock.FileName);
        File.Delete(lockFile);
        if (how == "replaced by a file") File.WriteAllText(lockFile, "1\n");
        // The link's target does not exist, so this case covers a dangling link. In the deleted
        // case neither line applies and the name is simply free.
        if (how == "replaced by a link") File.CreateSymbolicLink(lockFile, elsewhere.File("other.lock"));

        // The lock file's name no longer leads to the file that was locked, so a lock resting on
        // that name alone would be granted a second time here.
        Assert.Null(DataDirectoryLock.TryAcquire(temp.Path));
        var error = new StringWriter();
        Assert.Equal(ExitCodes.AlreadyRunning, LaunchBare(temp.Path, error));
        Assert.Equal($"harvester: the game is already running with the data directory {temp.Path}.{Environment.NewLine}", error.ToString());
        // No launch has succeeded in this directory yet, so a log file could only come from the
        // refused one.
        Assert.False(File.Exists(temp.File(LogFile.FileName)), "the second game must not write the first one's log");

        // Releasing the lock must let the next launch in. The using disposes it again at the end,
        // so a second Dispose has to be harmless.
        running.Dispose();
        Assert.Equal(ExitCodes.Success, LaunchBare(temp.Path, TextWriter.Null));
    }

    [Fact]
    public void The_data_directory_is_owner_only_and_an_install_key_others_can_read_is_put_back_with_one_line()
    {
        if (OperatingSystem.IsWindows()) return; // Unix modes
        using var temp = new TemporaryDirectory();
        // A path below the temporary directory, so that the application creates the data directory
        // and sets its mode itself.
        string data = temp.File("harvester");
        Assert.Equal(ExitCodes.Success, Play(data));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        string key = Path.Combine(data, "install.key");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));

        const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // Adding the execute bits to 0644 gives 0755 for the directory, while the key gets plain
        // 0644. The next run must bring them back to 0700 and 0600.
        File.SetUnixFileMode(data, Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(key, Readable);
        Assert.Equal(ExitCodes.Success, Play(data));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        var log = File.ReadAllLines(Path.Combine(data, LogFile.FileName));
        Assert.Single(log, l => l.Contains($"The data directory {data} could be read by other users (mode 0755)"));
        Assert.Single(log, l => l.Contains($"{key} could be read by other users (mode 0644)"));

        Assert.Equal(ExitCodes.Success, Play(data)); // said when put back, not at every launch
        // The log keeps the lines of earlier launches: the second launch wrote two, one for the
        // directory and one for the key, and the third must add none.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(data, LogFile.FileName)).Count(l => l.Contains("could be read by other users")));
    }
}
