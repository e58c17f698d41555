using System.Diagnostics;
using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Physics;

namespace Harvester.Bench.Physics;

/// <summary>
/// Cost of one physics step with a field of standing trigger crops (1 unit apart) and one body with a
/// blade trigger driving a circle through the middle of it. The circle lies inside every field size, so
/// the mover meets the same neighbourhood whatever the field's size: the step should cost the same.
/// </summary>
internal static class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private const float CircleRadius = 10f;
    private const float Speed = 12f; // world units per second, about the harvester's

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5000;
        int[] sizes = [1_000, 10_000, 50_000];
        Measure(sizes[0], steps); // a throwaway round, so that every size runs fully optimised code
        var results = new List<Result>();
        foreach (int size in sizes) results.Add(Measure(size, steps));

        Console.WriteLine($"Physics step: one body with a trigger driving through N standing triggers, {steps} measured steps each");
        Console.WriteLine();
        Console.WriteLine($"{"colliders",10} {"mean us/step",13} {"best batch",11} {"tests/step",11} {"events/step",12} {"bytes/step",11}");
        foreach (var r in results)
        {
            Console.WriteLine($"{r.Colliders,10:N0} {r.MeanMicros,13:F2} {r.BestBatchMicros,11:F2} {r.TestsPerStep,11:F1} {r.EventsPerStep,12:F1} {r.BytesPerStep,11:F1}");
        }
        double ratio = results[^1].MeanMicros / results[0].MeanMicros;
        long bytes = results.Sum(r => r.AllocatedBytes);
        Console.WriteLine();
        Console.WriteLine($"cost ratio {sizes[^1]:N0} : {sizes[0]:N0} = {ratio:F2} (target under 1.5: {(ratio < 1.5 ? "met" : "MISSED")})");
        Console.WriteLine($"allocated in measured steps: {bytes} bytes (target 0: {(bytes == 0 ? "met" : "MISSED")})");
        return 0;
    }

    private readonly record struct Result(int Colliders, double MeanMicros, double BestBatchMicros, double TestsPerStep, double EventsPerStep, double BytesPerStep, long AllocatedBytes);

    private static Result Measure(int cropCount, int steps)
    {
        var engine = new Engine();
        Body? body = null;
        int side = (int)MathF.Ceiling(MathF.Sqrt(cropCount));
        var centre = new Vector3(15.5f, 0, 15.5f); // inside the smallest field (32 x 32)
        engine.Scenes.Add(0, "field", e =>
        {
            for (int i = 0; i < cropCount; i++)
            {
                var crop = e.CreateObject("Crop");
                crop.Transform.Position = new Vector3(i % side, 0, i / side);
                var box = crop.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f, 1, 0.5f);
                box.IsTrigger = true;
            }
            var harvester = e.CreateObject("Player");
            harvester.Transform.Position = centre + new Vector3(CircleRadius, 0, 0);
            body = harvester.AddComponent<Body>();
            var blades = e.CreateObject("Blades", harvester);
            blades.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            var trigger = blades.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(3, 1, 1);
            trigger.IsTrigger = true;
        });
        engine.LoadSceneNow(0);
        var events = new EventCounter();
        body!.SceneObject.AddComponent(events);

        var physics = engine.Physics;
        int stepIndex = 0;
        void StepOnce()
        {
            // Drive tangentially round the circle, as a vehicle controller would set the velocity.
            float angle = stepIndex * Dt * Speed / CircleRadius;
            body.Velocity = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)) * Speed;
            physics.Step(Dt);
            stepIndex++;
        }

        // Two laps first, so that every buffer has grown to its working size, and then on for a second
        // of wall time, so that the runtime has finished optimising the step's code.
        int lap = (int)(2 * MathF.PI * CircleRadius / Speed / Dt) + 1;
        for (int i = 0; i < 2 * lap; i++) StepOnce();
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) StepOnce();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        const int batches = 10;
        int perBatch = Math.Max(1, steps / batches);
        double best = double.MaxValue;
        long tests = 0;
        events.Count = 0;
        var total = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (int b = 0; b < batches; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < perBatch; i++)
            {
                StepOnce();
                tests += physics.LastStepTestCount;
            }
            double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / perBatch;
            best = Math.Min(best, micros);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        total.Stop();
        int measured = batches * perBatch;
        return new Result(physics.LiveColliderCount, total.Elapsed.TotalMicroseconds / measured, best,
            (double)tests / measured, (double)events.Count / measured, (double)allocated / measured, allocated);
    }

    /// <summary>Counts the events that reach the harvester's body object.</summary>
    private sealed class EventCounter : Harvester.Platform.Scenes.Component, IPhysicsHooks
    {
        public long Count;
        void IPhysicsHooks.TriggerEntered(Collider other) => Count++;
        void IPhysicsHooks.TriggerStaying(Collider other) => Count++;
        void IPhysicsHooks.TriggerLeft(Collider other) => Count++;
    }
}
