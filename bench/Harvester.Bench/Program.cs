if (args.Length > 0 && args[0] == "physics") return Harvester.Bench.Physics.PhysicsStepBenchmark.Run(args[1..]);
return 0;
