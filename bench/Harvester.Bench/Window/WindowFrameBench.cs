/*
 * Measures the game and a bare draw loop inside one process and one window. Run opens the window
 * and closes it again, whatever Measure does. Measure builds the level from Field, warms the game
 * up, and has Replay copy the instances of the last frame, so the bare loop needs a drawn game
 * frame before it can start. The two loops then alternate in blocks, the simulation is timed alone
 * at the end, and the figures are printed. The exit code reports a missing display, a window that
 * did not open or component errors, not a missed target.
 */
using System.Diagnostics;
using System.Numerics;
using Harvester.Desktop.Hosting;
using Harvester.Desktop.Rendering;
using Harvester.Game;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Bench.Window;

/// <summary>
/// Whole frames of a 5,000-crop level in a real 1280x720 window (simulation, scene, shadows, particles,
/// screens), beside a bare native loop that draws the same instanced meshes from the same camera: frames per
/// second, frame time, their ratio (target under 1.25) and the bytes allocated per steady frame (target 0).
/// Needs a display; run it under a virtual screen: xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
internal static class WindowFrameBench
{
    public const int Width = 1280;
    public const int Height = 720;
    /// <summary>
    /// The patches in Field have to add up to this: 10 patches of 10 columns by 50 rows.
    /// </summary>
    public const int Crops = 5_000;
    /// <summary>
    /// Simulated time per frame is fixed, so a slow machine simulates the same steps as a fast one.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 300;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("window bench: no display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window settings, without the frame pacing.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // Raylib reads the configuration flags when it creates the window, so they have to be set
        // before this call.
        Raylib.InitWindow(Width, Height, "Harvester window bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("window bench: the window could not be opened.");
            return 1;
        }
        try
        {
            // The presenter is disposed inside Measure, while the window is still open.
            return Measure(frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(int frames)
    {
        GameManager.ResetSharedState();
        var log = new MemoryLog();
        var engine = new Engine(new EngineOptions { Log = log, Seed = 1 });
        // The size of the real framebuffer, which can differ from the requested window size on a
        // scaled display.
        engine.Screen.Width = Raylib.GetRenderWidth();
        engine.Screen.Height = Raylib.GetRenderHeight();
        HarvesterGame.Install(engine, new GameSettings());
        var level = Field();
        engine.Scenes.Add(200, "window bench field", e => LevelScene.Build(e, level));
        engine.LoadSceneNow(200);

        using var presenter = new FramePresenter(engine, log, developerMode: false, withSound: false);
        // Converted to a delegate once: passing the method itself on each frame would allocate a
        // new delegate and show up in the bytes per frame.
        Action draw = presenter.Present;
        void GameFrame()
        {
            Raylib.BeginDrawing();
            engine.RunFrame(FrameSeconds, draw);
            Raylib.EndDrawing();
        }
        // One simulated second of warm-up, which also leaves the camera and the batches that are
        // read next.
        for (int i = 0; i < 60; i++) GameFrame();

        var scene = presenter.Scene;
        var camera = scene.LastCamera ?? throw new InvalidOperationException("The bench scene drew without a camera.");
        var batches = Replay.Capture(scene);
        var material = scene.InstancedMaterial;
        void BareFrame()
        {
            // Only the clear and the captured meshes are drawn here; shadows, particles and
            // screens count toward the game's side alone.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            batches.Draw(scene.Meshes, material);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 30; i++) BareFrame();

        // Blocks of game frames and of bare frames take turns, and the median block of each counts: a busy
        // machine then slows both alike instead of whichever ran while it was busy.
        const int block = 10;
        // 305 frames make 30 blocks, and the odd 5 are dropped; 7 frames still make one block of
        // 10.
        int blocks = Math.Max(1, frames / block);
        var gameBlocks = new double[blocks];
        var bareBlocks = new double[blocks];
        long bytes = 0;
        var watch = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            // Counts this thread's allocations only, and is read outside the stopwatch. The bare
            // block runs after the difference is taken, so it adds nothing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < block; i++) GameFrame();
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            gameBlocks[b] = watch.Elapsed.TotalMilliseconds / block;

            watch.Restart();
            for (int i = 0; i < block; i++) BareFrame();
            watch.Stop();
            bareBlocks[b] = watch.Elapsed.TotalMilliseconds / block;
        }
        double gameMs = Median(gameBlocks);
        double bareMs = Median(bareBlocks);
        // From here on this is the number of frames really run, 300 for a request of 305, so that
        // the averages divide by the right count.
        frames = blocks * block;

        watch.Restart();
        // Without a draw callback a frame is simulation only. It runs after the blocks, so the
        // extra steps do not change what they measured.
        for (int i = 0; i < frames; i++) engine.RunFrame(FrameSeconds);
        watch.Stop();
        double simulationMs = watch.Elapsed.TotalMilliseconds / frames;

        Console.WriteLine($"window frame, {Width}x{Height}, {level.TotalCrops} crops in the level, {frames} frames of each loop measured");
        Console.WriteLine($"  {"loop",-34} {"fps",8} {"ms/frame",10}");
        Console.WriteLine($"  {"game (simulate, draw, screens)",-34} {1000.0 / gameMs,8:F1} {gameMs,10:F2}");
        Console.WriteLine($"  {"bare native instanced draw",-34} {1000.0 / bareMs,8:F1} {bareMs,10:F2}");
        Console.WriteLine($"  {"of which simulation (no drawing)",-34} {"",8} {simulationMs,10:F3}");
        Console.WriteLine($"  ratio game : bare     {gameMs / bareMs,6:F2}   (target under 1.25)");
        Console.WriteLine($"  bytes per frame       {bytes / (double)frames,6:F1}   (target 0)");
        Console.WriteLine($"  instances drawn       {batches.Total,6}   (after view culling; the bare loop draws the same)");
        Console.WriteLine($"  meshes drawn          {scene.DrawnLastFrame,6}   contact shadows {scene.ShadowsLastFrame}");
        // The figures are printed first, but a run in which components failed still ends in 1.
        if (engine.Errors.Count > 0)
        {
            Console.WriteLine($"  component errors      {engine.Errors.Count}: {engine.Errors[0]}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's order alone. An even count averages the middle two: 1, 2,
    /// 3, 4 gives 2.5.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) * 0.5;
    }

    /// <summary>Ten patches of 10 by 50 crops, the six kinds in turn, in front of the harvester's start.</summary>
    private static LevelData Field()
    {
        var patches = new CropPatch[10];
        for (int i = 0; i < patches.Length; i++)
        {
            // Steps of 10 match ten columns at spacing 1, so neighbouring patches meet without
            // overlapping. With ten patches, types 0 to 3 appear twice and types 4 and 5 once.
            patches[i] = new CropPatch { Type = i % 6, X = -49.5f + i * 10f, Z = 0.5f, Cols = 10, Rows = 50, Spacing = 1f };
        }
        return new LevelData
        {
            Number = 1,
            FieldWidth = 100f,
            FieldDepth = 50f,
            Start = [0f, -8f],
            Market = [60f, 10f],
            Finish = [0f, 62f],
            Patches = patches,
        };
    }

    /// <summary>A copy of the opaque batches (ground and the rest) the game drew in its last frame, drawn again as they are.</summary>
    private sealed class Replay
    {
        private readonly (int Id, Matrix4x4[] Instances)[] groups;

        private Replay((int, Matrix4x4[])[] groups) => this.groups = groups;

        /// <summary>
        /// Counts instances, not draw calls: one group of 500 adds 500.
        /// </summary>
        public int Total { get; private init; }

        public static Replay Capture(SceneRenderer scene)
        {
            var list = new List<(int, Matrix4x4[])>();
            int total = 0;
            foreach (var batches in (ReadOnlySpan<InstanceBatches>)[scene.GroundBatches, scene.Batches])
            {
                for (int id = 0; id < scene.Meshes.Count; id++)
                {
                    if (batches.CountOf(id) == 0) continue;
                    // A copy of its own, so later game frames cannot change what the bare loop
                    // draws.
                    var copy = batches.InstancesOf(id).ToArray();
                    list.Add((id, copy));
                    total += copy.Length;
                }
            }
            return new Replay(list.ToArray()) { Total = total };
        }

        public void Draw(MeshLibrary meshes, Material material)
        {
            foreach (var (id, instances) in groups)
            {
                // One instanced call per group, with the same material for each mesh.
                Raylib.DrawMeshInstanced(meshes[id], material, instances, instances.Length);
            }
        }
    }
}
