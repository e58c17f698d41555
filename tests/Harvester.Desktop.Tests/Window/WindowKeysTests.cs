using System.Diagnostics;
using Harvester.Desktop.Hosting;
using Harvester.Desktop.Saves;
using Harvester.Game;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Window;

/// <summary>F12, F11 and Alt+Enter sent to the game's window by the X server, and the window's placement across runs.</summary>
[Collection(WindowCollection.Name)]
public class WindowKeysTests
{
    // The virtual screen of the test run is 1280x720.
    private const int ScreenWidth = 1280;

    [NeedsDisplayFact]
    public void The_window_keys_act_on_any_screen_and_the_placement_comes_back_next_run()
    {
        using var folder = new TemporaryDirectory();

        // First run: a screenshot by F12 over the pause screen, then F11 fills the screen.
        var first = Run(folder, ["--width", "960", "--height", "540"], (10, "F12"), (20, "F11"));
        Assert.Equal(MenuScreen.Pause, first.MenuState);
        Assert.Equal((960, 540, false), first.Seen[5]);
        Assert.Equal((ScreenWidth, true), (first.Seen[35].Width, first.Seen[35].Fullscreen));
        var shots = Directory.GetFiles(Path.Combine(folder.Path, ScreenshotFolder.Name), "*.png");
        var shot = Assert.Single(shots);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((960, 540), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.Contains($"Screenshot saved to {shot}.", File.ReadAllText(Path.Combine(folder.Path, "harvester.log")));
        var kept = WindowPlacement.FromJson(File.ReadAllText(Path.Combine(folder.Path, WindowMemory.FileName)));
        Assert.Equal((960, 540, true), (kept!.Width, kept.Height, kept.Fullscreen));

        // Second run: opens full screen as it was left; Alt+Enter goes back to the remembered window.
        var second = Run(folder, [], (10, "alt+Return"));
        Assert.Equal((ScreenWidth, 720, true), second.Seen[9]);
        Assert.Equal((960, 540, false), second.Seen[35]);
        // The Enter of Alt+Enter switched the screen; the game never saw it.
        Assert.False(second.EnterSeen);

        // Third run: the command line's size wins over the remembered window.
        var third = Run(folder, ["--width", "1024", "--height", "600"]);
        Assert.Equal((1024, 600, false), third.Seen[5]);
        kept = WindowPlacement.FromJson(File.ReadAllText(Path.Combine(folder.Path, WindowMemory.FileName)));
        Assert.Equal((1024, 600, false), (kept!.Width, kept.Height, kept.Fullscreen));

        // Fourth run: a place on a screen that is gone (a monitor unplugged) is not where the window opens.
        File.WriteAllText(Path.Combine(folder.Path, WindowMemory.FileName), """{"width":960,"height":540,"x":9000,"y":9000,"fullscreen":false}""");
        var fourth = Run(folder, []);
        Assert.Equal((960, 540, false), fourth.Seen[5]);
        Assert.InRange(fourth.Positions[5].X, 0, ScreenWidth - 100);
        Assert.InRange(fourth.Positions[5].Y, 0, 720 - 100);
    }

    [NeedsDisplayFact]
    public void A_screenshot_that_cannot_be_written_is_one_log_line_and_the_game_goes_on()
    {
        using var folder = new TemporaryDirectory();
        // A file where the folder should be: the picture has nowhere to go.
        File.WriteAllText(Path.Combine(folder.Path, ScreenshotFolder.Name), "");

        var run = Run(folder, ["--width", "960", "--height", "540"], (10, "F12"));

        // The level's frames after the start-up scene's: the run went on to its last frame.
        Assert.InRange(run.Frames, 45, 60);
        var log = File.ReadAllLines(Path.Combine(folder.Path, "harvester.log"));
        Assert.Single(log, l => l.Contains("Screenshot not saved"));
    }

    private static Outcome Run(TemporaryDirectory folder, string[] extra, params (int Frame, string Keys)[] keys)
    {
        var outcome = new Outcome();
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                engine.SceneLoaded += index =>
                {
                    if (index < BuildIndex.OfLevel(1)) return;
                    var probe = engine.CreateObject("Key Probe").AddComponent<KeyProbe>();
                    probe.Outcome = outcome;
                    probe.Keys = keys;
                };
                HarvesterGame.Boot(engine);
            },
        };
        var error = new StringWriter();
        int code = app.Run([.. extra, "--frames", "60", "--network", "online", "--data-dir", folder.Path], TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        Assert.True(outcome.Failure is null, outcome.Failure);
        return outcome;
    }

    private sealed class Outcome
    {
        public readonly Dictionary<int, (int Width, int Height, bool Fullscreen)> Seen = new();
        public readonly Dictionary<int, System.Numerics.Vector2> Positions = new();
        public int Frames;
        public MenuScreen? MenuState;
        public bool EnterSeen;
        public string? Failure;
    }

    /// <summary>Opens the pause screen, then sends each key at its frame and notes the window at every frame.</summary>
    private sealed class KeyProbe : Component
    {
        public Outcome Outcome = null!;
        public (int Frame, string Keys)[] Keys = [];
        private int frames;

        protected override void Frame()
        {
            frames++;
            Outcome.Frames = frames;
            Outcome.Seen[frames] = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            Outcome.Positions[frames] = Raylib.GetWindowPosition();
            var menus = FindFirst<MenuManager>();
            if (frames == 2) menus?.PauseGame();
            if (menus is not null) Outcome.MenuState = menus.CurrentState;
            Outcome.EnterSeen |= Engine.Input.Keyboard["enter"].IsPressed;
            foreach (var (at, keys) in Keys)
            {
                if (at == frames) Send(keys);
            }
        }

        private void Send(string keys)
        {
            var window = Raylib.GetWindowPosition();
            var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
            foreach (var a in new[] { "mousemove", $"{(int)window.X + 40}", $"{(int)window.Y + 40}", "key", keys }) start.ArgumentList.Add(a);
            using var xdotool = Process.Start(start)!;
            // The frame loop waits here, so the key reaches the window before its next frame.
            if (!xdotool.WaitForExit(20_000)) Outcome.Failure = "xdotool did not finish";
            else if (xdotool.ExitCode != 0) Outcome.Failure = "xdotool failed: " + xdotool.StandardError.ReadToEnd();
        }
    }
}
