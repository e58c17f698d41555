/*
 * Starts harvester.dll as a separate process and checks what a caller of the program gets: exit
 * code, standard error, the picture file and the log. Both tests go through RunExecutable, which
 * returns only after the process has ended, so the files can be read straight away. The temporary
 * directory serves as the data directory, which is where harvester.log is looked for.
 */
using System.Diagnostics;

namespace Harvester.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class ScreenshotModeTests
{
    [NeedsDisplayFact]
    public void The_executable_saves_a_png_of_the_window_size_and_exits_0()
    {
        using var temp = new TemporaryDirectory();
        // The test does not create the shots folder, so passing also shows that the run makes it.
        string shot = Path.Combine(temp.Path, "shots", "frame.png");

        var (code, stderr) = RunExecutable("--screenshot", shot, "--frames", "3", "--width", "640", "--height", "360", "--data-dir", temp.Path);

        Assert.True(code == 0, $"exit code {code}; standard error:\n{stderr}");
        Assert.Equal((640, 360), PngFile.ReadSize(shot));
        Assert.False(File.Exists(shot + ".tmp"));
        Assert.Contains("Screenshot of frame 3 saved", File.ReadAllText(Path.Combine(temp.Path, "harvester.log")));
    }

    [NeedsDisplayFact]
    public void A_screenshot_the_disk_refuses_is_one_clear_line_and_exit_1()
    {
        using var temp = new TemporaryDirectory();
        // The folder the picture should go in is a plain file, so the picture cannot be written.
        File.WriteAllText(Path.Combine(temp.Path, "shots"), "not a folder");
        string shot = Path.Combine(temp.Path, "shots", "frame.png");

        var (code, stderr) = RunExecutable("--screenshot", shot, "--frames", "3", "--width", "640", "--height", "360", "--data-dir", temp.Path);

        Assert.True(code == 1, $"exit code {code}; standard error:\n{stderr}");
        // Exactly one line may carry this prefix; the reason after the last colon is left
        // unchecked.
        Assert.Single(stderr.Split('\n'), l => l.StartsWith($"harvester: cannot write the screenshot {shot}: "));
        Assert.DoesNotContain("Exception", stderr);
        string log = File.ReadAllText(Path.Combine(temp.Path, "harvester.log"));
        Assert.Contains("cannot write the screenshot", log);
        Assert.DoesNotContain("stopped on an error", log);
    }

    private static (int Code, string StandardError) RunExecutable(params string[] args)
    {
        string assembly = Path.Combine(AppContext.BaseDirectory, "harvester.dll");
        // Uses the dotnet host named by the environment when there is one, otherwise whichever
        // dotnet the path finds.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        // Both pipes are drained while waiting; a child that fills an unread pipe would block on
        // its write and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the screenshot run did not end within two minutes");
        }
        // Waits for the end of the error stream, so the text is complete.
        return (process.ExitCode, stderr.Result);
    }
}
