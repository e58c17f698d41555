/*
 * Runs the benchmark named by the first argument, or the "all" set when there is none, and returns
 * its result as the exit code. Further arguments go only to the benchmarks that take them.
 */
using Harvester.Bench.Frame;
using Harvester.Bench.Harvest;
using Harvester.Bench.Headless;
using Harvester.Bench.Physics;

// Benchmarks of the engine and the game, run by name: dotnet run -c Release --project bench/Harvester.Bench -- <name>
string which = args.Length > 0 ? args[0] : "all";
string[] rest = args.Length > 1 ? args[1..] : [];
switch (which)
{
    case "frame":
        // The single bar runs both levels even if the first fails, and joins the codes: 1 | 0 = 1.
        return SteadyFrameBench.Run(1) | SteadyFrameBench.Run(40);
    case "physics":
        return PhysicsStepBenchmark.Run(rest);
    case "field":
        return FieldStepBench.Run();
    case "levels":
        return LevelFrameBench.Run(rest);
    case "start":
        return FreshStartBench.Run();
    case "window":
        return Harvester.Bench.Window.WindowBench.Run(rest);
    case "startup":
        return Harvester.Bench.Startup.StartupBench.Run(rest);
    case "level-save":
        return Harvester.Bench.Window.LevelSave.Run(rest);
    case "window-bytes":
        return Harvester.Bench.Window.GameWindowRun.Run();
    // Extra arguments reach only the physics benchmark here, as its step count; the levels
    // benchmark would read them as level numbers.
    case "all":
        return PhysicsStepBenchmark.Run(rest) | SteadyFrameBench.Run(1) | SteadyFrameBench.Run(40) | FieldStepBench.Run()
            | LevelFrameBench.Run([]) | FreshStartBench.Run();
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}'; choose one of: physics, frame, field, levels, start, window, startup, level-save, window-bytes, all");
        return 2;
}
