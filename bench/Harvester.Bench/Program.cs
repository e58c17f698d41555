using Harvester.Bench.Frame;

// Benchmarks of the engine and the game, run by name: dotnet run -c Release --project bench/Harvester.Bench -- <name>
string which = args.Length > 0 ? args[0] : "all";
int status = 0;
switch (which)
{
    case "frame":
        status = SteadyFrameBench.Run();
        break;
    case "all":
        status |= SteadyFrameBench.Run();
        break;
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}'; choose one of: frame, all");
        return 2;
}
return status;
