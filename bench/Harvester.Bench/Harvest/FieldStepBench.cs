using System.Diagnostics;
using Harvester.Game;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Input;

namespace Harvester.Bench.Harvest;

/// <summary>
/// A frame with one physics step on a field of N crops while the harvester drives and cuts through it:
/// the cost must stay flat in the crop count (report the 20,000 : 1,000 ratio).
/// </summary>
internal static class FieldStepBench
{
    public static int Run()
    {
        int[] sizes = Environment.GetEnvironmentVariable("BENCH_CROPS") is { } only ? [int.Parse(only)] : [1_000, 5_000, 20_000];
        var results = new List<(int Crops, double Us, long Bytes, int Cut)>();
        foreach (int n in sizes) results.Add(Measure(n));

        Console.WriteLine("field step: harvester driving and cutting, one 0.02 s step per frame");
        Console.WriteLine("  crops     us/frame   bytes/frame   crops cut");
        foreach (var r in results) Console.WriteLine($"  {r.Crops,6}   {r.Us,9:F1}   {r.Bytes,11}   {r.Cut,9}");
        if (results.Count > 1)
        {
            double ratio = results[^1].Us / results[0].Us;
            Console.WriteLine($"  ratio 20,000 : 1,000 = {ratio:F2} (target: flat)");
        }
        return 0;
    }

    private static (int, double, long, int) Measure(int crops)
    {
        int side = (int)Math.Ceiling(Math.Sqrt(crops));
        var level = new LevelData
        {
            Number = 1,
            FieldWidth = side,
            FieldDepth = side,
            Start = [0f, side / 2f],
            Market = [side / 2f + 14f, side / 2f],
            Finish = [0f, side + 12f],
            Patches = [new CropPatch { Type = 0, X = -side / 2f + 0.5f, Z = 0.5f, Cols = side, Rows = (crops + side - 1) / side, Spacing = 1f }],
        };
        var engine = new Engine(new EngineOptions { Log = new MemoryLog(), Seed = 1 });
        HarvesterGame.Install(engine, new GameSettings());
        engine.Scenes.Add(100, "bench field", e => LevelScene.Build(e, level));
        Harvester.Game.Ads.AdsManager.MakeIfNone(engine);
        engine.LoadSceneNow(100);
        var script = new ScriptedInputBackend(engine.Input);
        engine.InputBackend = script;
        engine.Level.Capacity = 1_000_000; // the bin never fills, so cutting and collecting go on

        // Drive in a circle in the middle of the field, the same path whatever its size, so that only the
        // number of crops elsewhere differs between the runs.
        int frame = 0;
        void Step()
        {
            float a = frame * 0.02f * 1.2f;
            script.Set("<Gamepad>/leftStick", new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)), 1);
            engine.RunFrame(0.02f);
            frame++;
        }
        for (int i = 0; i < 300; i++) Step();

        int measured = int.TryParse(Environment.GetEnvironmentVariable("BENCH_FRAMES"), out var f) ? f : 4000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) Step();
        watch.Stop();
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / measured;
        int cut = engine.CropBin.FillLevel;
        return (crops, watch.Elapsed.TotalMilliseconds * 1000.0 / measured, bytes, cut);
    }
}
