using System.Diagnostics;
using Harvester.Desktop.Hosting;

namespace Harvester.Desktop.Tests.Window;

/// <summary>
/// The game run on virtual screens of other sizes than the test run's: where its window opens, read from the
/// placement the host keeps when the run ends.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowFitTests
{
    public static TheoryData<string, string?, string[], string> Runs => new()
    {
        // A window the size of the screen, where a smaller one was centred last time.
        { "1920x1080", """{"width":1280,"height":720,"x":320,"y":180,"fullscreen":false}""", ["--width", "1920", "--height", "1080"], """{"width":1920,"height":1080,"x":0,"y":0,"fullscreen":false}""" },
        { "1280x720", """{"width":960,"height":540,"x":160,"y":90,"fullscreen":false}""", ["--width", "1280", "--height", "720"], """{"width":1280,"height":720,"x":0,"y":0,"fullscreen":false}""" },
        // A remembered place that still holds the whole window is kept.
        { "1920x1080", """{"width":1280,"height":720,"x":100,"y":50,"fullscreen":false}""", [], """{"width":1280,"height":720,"x":100,"y":50,"fullscreen":false}""" },
        // Larger than the screen: shrunk to fit at the same aspect, and centred.
        { "1280x720", null, ["--width", "1920", "--height", "1080"], """{"width":1280,"height":720,"x":0,"y":0,"fullscreen":false}""" },
    };

    [NeedsDisplayTheory]
    [MemberData(nameof(Runs))]
    public void The_window_opens_wholly_on_the_screen(string screen, string? remembered, string[] size, string expected)
    {
        using var folder = new TemporaryDirectory();
        string memory = folder.File(WindowMemory.FileName);
        if (remembered is not null) File.WriteAllText(memory, remembered);

        var (code, stderr) = RunOnScreen(screen, [.. size, "--frames", "5", "--network", "online", "--data-dir", folder.Path]);

        Assert.True(code == 0, $"exit code {code}; standard error:\n{stderr}");
        // The graphics choices kept beside the placement are not this test's matter.
        Assert.Equal(WindowPlacement.FromJson(expected), WindowPlacement.FromJson(File.ReadAllText(memory))! with { Graphics = null });
        var shrunk = File.ReadAllLines(folder.File("harvester.log")).Where(l => l.Contains("is larger than the screen")).ToArray();
        Assert.Equal(remembered is null ? 1 : 0, shrunk.Length);
    }

    private static (int Code, string StandardError) RunOnScreen(string screen, string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "harvester.dll") })
        {
            start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the run on a {screen} screen did not end within two minutes");
        }
        return (process.ExitCode, stderr.Result);
    }
}
