/*
 * Plays the game three times over one data directory and compares the window, window.json and
 * harvester.log with what the graphics page was told to do. Run hooks scene loading to plant a
 * GraphicsProbe in the level; the probe steps the page's rows at given frames and writes what it
 * sees into an Outcome, which the test reads once the run has ended. The runs depend on their
 * order: the second and third start from the choices kept by the one before.
 */
using Harvester.Desktop.Hosting;
using Harvester.Desktop.Saves;
using Harvester.Game;
using Harvester.Game.Flow;
using Harvester.Game.Settings;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Window;

/// <summary>The graphics page in a real window: what applies at once, what is kept in window.json, and what the command line decides.</summary>
[Collection(WindowCollection.Name)]
public class GraphicsWindowTests
{
    [NeedsDisplayFact]
    public void Choices_apply_to_the_window_at_once_are_kept_with_its_state_and_the_command_line_still_wins()
    {
        using var folder = new TemporaryDirectory();

        // First run: borderless, then full screen, then back to a window one size up; the rest of the rows once each.
        var first = Run(folder, ["--width", "960", "--height", "540"],
            (5, GraphicsSetting.Mode, -1), (10, GraphicsSetting.Mode, -1), (15, GraphicsSetting.Mode, -1),
            (20, GraphicsSetting.Resolution, 1), (22, GraphicsSetting.VSync, 1), (23, GraphicsSetting.FrameCap, -1),
            (24, GraphicsSetting.AntiAliasing, 1), (25, GraphicsSetting.AntiAliasing, 1), (26, GraphicsSetting.LevelOfDetail, 1),
            (30, GraphicsSetting.Resolution, 1), (34, GraphicsSetting.Resolution, -1));
        // Seen is noted before a frame's steps are taken, so a step at frame 5 can show from frame
        // 6 at the earliest; the checks leave at least one frame more.
        Assert.Equal((960, 540, false, false), first.Seen[4]);
        // Stepping Mode by -1 goes from window to borderless, then to exclusive, and a third step
        // wraps round to the window.
        Assert.Equal((true, false), (first.Seen[7].Borderless, first.Seen[7].Exclusive));
        Assert.Equal((false, true), (first.Seen[12].Borderless, first.Seen[12].Exclusive));
        Assert.Equal((960, 540, false, false), first.Seen[17]);
        Assert.Equal((1024, 576, false, false), first.Seen[22]);
        // The screen's own size as a window: moved to lie on the screen, not left reaching past its edge.
        Assert.Equal((1280, 720, false, false), first.Seen[32]);
        Assert.Equal(System.Numerics.Vector2.Zero, first.Positions[32]);
        // One effect per step, in the order the steps were taken: only the two anti-aliasing steps
        // wait for a launch.
        Assert.Equal([GraphicsTakesEffect.Now, GraphicsTakesEffect.Now, GraphicsTakesEffect.Now, GraphicsTakesEffect.Now, GraphicsTakesEffect.Now,
            GraphicsTakesEffect.Now, GraphicsTakesEffect.NextLaunch, GraphicsTakesEffect.NextLaunch, GraphicsTakesEffect.Now,
            GraphicsTakesEffect.Now, GraphicsTakesEffect.Now], first.Effects);

        var kept = WindowPlacement.FromJson(File.ReadAllText(folder.File(WindowMemory.FileName)))!;
        // The step at frame 34 undid the one at frame 30, so 1024x576 is kept and not 1280x720.
        Assert.Equal((1024, 576, false), (kept.Width, kept.Height, kept.Fullscreen));
        // The run ended in a window, yet the last full-screen mode used, exclusive, is still
        // remembered.
        Assert.Equal(new SavedGraphics { FullscreenMode = SavedGraphics.Exclusive, VSync = true, FrameCap = 30, AntiAliasing = "2x", LevelOfDetail = false }, kept.Graphics);

        // Second run: the page shows what was kept, and the renderer takes the anti-aliasing chosen.
        var second = Run(folder, []);
        Assert.Equal(new GraphicsChoices { Resolution = new(1024, 576), VSync = true, FrameCap = 30, AntiAliasing = EdgeSmoothing.TwoX, LevelOfDetail = false }, second.Choices);
        Assert.Contains("; anti-aliasing 2x.", Log(folder));

        // Third run: the command line's anti-aliasing wins for the run; a change on the page is kept for later.
        File.Delete(folder.File("harvester.log"));
        // The log was deleted first, so the line matched below can only come from this run.
        var third = Run(folder, ["--anti-aliasing", "off"], (5, GraphicsSetting.AntiAliasing, 1));
        Assert.Contains("; anti-aliasing off.", Log(folder));
        Assert.Equal([GraphicsTakesEffect.AfterCommandLine], third.Effects);
        // One step up from the kept 2x gives 4x, although the run itself was drawn with
        // anti-aliasing off.
        Assert.Equal("4x", WindowPlacement.FromJson(File.ReadAllText(folder.File(WindowMemory.FileName)))!.Graphics!.AntiAliasing);
    }

    private static string Log(TemporaryDirectory folder) => File.ReadAllText(folder.File("harvester.log"));

    private static Outcome Run(TemporaryDirectory folder, string[] extra, params (int Frame, GraphicsSetting Setting, int By)[] steps)
    {
        var outcome = new Outcome();
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                // Subscribed before the game boots, so that no scene loaded during boot is missed.
                // Scenes before the first level get no probe.
                engine.SceneLoaded += index =>
                {
                    if (index < BuildIndex.OfLevel(1)) return;
                    var probe = engine.CreateObject("Graphics Probe").AddComponent<GraphicsProbe>();
                    probe.Outcome = outcome;
                    probe.Steps = steps;
                };
                HarvesterGame.Boot(engine);
            },
        };
        var error = new StringWriter();
        // The 60 frames count from the start of the run, while steps count from the probe's first
        // frame in the level, so a step numbered close to 60 might never be taken.
        int code = app.Run([.. extra, "--frames", "60", "--network", "online", "--data-dir", folder.Path], TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        return outcome;
    }

    private sealed class Outcome
    {
        public readonly Dictionary<int, (int Width, int Height, bool Borderless, bool Exclusive)> Seen = new();
        public readonly Dictionary<int, System.Numerics.Vector2> Positions = new();
        public readonly List<GraphicsTakesEffect> Effects = new();
        /// <summary>
        /// Null until the probe's first frame, then the choices as the run began, before any step.
        /// </summary>
        public GraphicsChoices? Choices;
    }

    /// <summary>Takes each step through the page's host at its frame and notes the window at every frame.</summary>
    private sealed class GraphicsProbe : Component
    {
        public Outcome Outcome = null!;
        public (int Frame, GraphicsSetting Setting, int By)[] Steps = [];
        private int frames;
        private GraphicsPage page = null!;

        protected override void Frame()
        {
            frames++;
            Outcome.Seen[frames] = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Raylib.IsWindowFullscreen());
            Outcome.Positions[frames] = Raylib.GetWindowPosition();
            if (frames == 1)
            {
                var pages = new List<GraphicsPage>();
                // Inactive objects are searched too, as the page is looked up before it is opened;
                // Single fails the run unless exactly one exists.
                Engine.Objects.FindAll(pages, includeInactive: true);
                page = pages.Single();
                Outcome.Choices = page.Host.Choices;
                page.Open();
            }
            foreach (var (at, setting, by) in Steps)
            {
                if (at != frames) continue;
                // A number taken beforehand still tells the old choices from the new if the host
                // changes the same object in place. A step that changes nothing fails the test.
                int before = page.Host.Choices.GetHashCode();
                page.Step(setting, by);
                Outcome.Effects.Add(EffectOf(page.Detail!.Text));
                Assert.NotEqual(before, page.Host.Choices.GetHashCode());
            }
        }

        /// <summary>
        /// The order matters: "Kept for the next launches" also contains "next launch", so it must
        /// be tested first. Any other text counts as Now.
        /// </summary>
        private static GraphicsTakesEffect EffectOf(string detail) =>
            detail.StartsWith("Kept for the next launches", StringComparison.Ordinal) ? GraphicsTakesEffect.AfterCommandLine
            : detail.Contains("next launch", StringComparison.Ordinal) ? GraphicsTakesEffect.NextLaunch
            : GraphicsTakesEffect.Now;
    }
}
