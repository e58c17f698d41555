using System.Diagnostics;
using System.Numerics;
using BareInstanced;
using Harvester.Bench.Shared;
using Raylib_cs;

// A field of N crop-like meshes drawn the plainest way: one instanced draw per kind, one light, a ground
// plane, every crop every frame (no culling, no level of detail, no anti-aliasing).
// usage: BareInstanced CROPS FRAMES [WIDTH HEIGHT]; prints one "result" line for the window benchmark.
if (args.Length < 2 || !int.TryParse(args[0], out int crops) || crops < 1 || !int.TryParse(args[1], out int frames) || frames < 1)
{
    Console.Error.WriteLine("usage: BareInstanced CROPS FRAMES [WIDTH HEIGHT]");
    return 2;
}
int width = args.Length > 3 && int.TryParse(args[2], out int w) ? w : 1280;
int height = args.Length > 3 && int.TryParse(args[3], out int h) ? h : 720;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare instanced field");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("BareInstanced: the window could not be opened.");
    return 1;
}
var field = new Field(crops);
// From high behind the first row, the whole field in view.
var camera = new Camera3D(new Vector3(0f, 20f, -20f), new Vector3(0f, 0f, 14f), Vector3.UnitY, 50f, CameraProjection.Perspective);
var timings = new FrameTimings(frames);
long firstFrameTicks = 0;
const int warmup = 60;
for (int f = 0; f < warmup + frames; f++)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(140, 190, 230, 255));
    Raylib.BeginMode3D(camera);
    field.Draw();
    Raylib.EndMode3D();
    Raylib.DrawText("bare", 10, 10, 20, Color.White);
    Raylib.EndDrawing();
    long end = Stopwatch.GetTimestamp();
    // The launcher measures start-up from its own clock: launch to the first frame shown.
    if (f == 0) firstFrameTicks = DateTime.UtcNow.Ticks;
    if (f >= warmup) timings.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
}
field.Dispose();
Raylib.CloseWindow();
Console.WriteLine(FormattableString.Invariant(
    $"result first_frame_ticks={firstFrameTicks} p50_ms={timings.Percentile(0.5):F2} p99_ms={timings.Percentile(0.99):F2} peak_mb={PeakMemory.Megabytes():F0} crops_drawn={crops} bytes_per_frame=0 drawing_bytes_per_frame=0"));
return 0;
