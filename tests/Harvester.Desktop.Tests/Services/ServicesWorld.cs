/*
 * Gives tests an engine, the local services and a headless host that share one temporary
 * directory. The constructor builds them in the order they depend on each other: clock, engine,
 * services, host. Time comes from a manual clock and the seed is fixed, which keeps runs
 * repeatable. A test steps with RunFor or Frames, reads back what was written with Events, and
 * disposes the world at the end.
 */
using System.Text.Json;
using Harvester.Desktop.Services;
using Harvester.Desktop.Services.Events;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;
using Harvester.Platform.Time;

namespace Harvester.Desktop.Tests.Services;

/// <summary>An engine with the local services installed over a fresh data directory, stepped in 1/60 s frames.</summary>
public sealed class ServicesWorld : IDisposable
{
    public static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0);

    private readonly TemporaryDirectory temp = new();

    public ServicesWorld(LocalServicesOptions? options = null)
    {
        Clock = new ManualClock(Noon, TimeSpan.FromHours(2));
        Engine = new Engine(new EngineOptions { Log = Log, Clock = Clock, DataDirectory = temp.Path, Seed = 1, SaveWriting = Platform.Storage.SaveWriting.Inline });
        Services = LocalServices.Install(Engine, temp.Path, options ?? new LocalServicesOptions());
        Host = new HeadlessHost(Engine) { FailOnComponentError = true };
    }

    /// <summary>
    /// Set by an initializer, which runs before the constructor's body, so the engine options there
    /// can already use it.
    /// </summary>
    public MemoryLog Log { get; } = new();
    public ManualClock Clock { get; }
    public Engine Engine { get; }
    public LocalServices Services { get; }
    public HeadlessHost Host { get; }
    public string DataDirectory => temp.Path;
    public string EventsPath => Path.Combine(temp.Path, EventSink.FileName);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Every line written so far, each parsed on its own (a torn or invalid line fails the test).</summary>
    public List<JsonElement> Events()
    {
        // Events still waiting to be written would be missed without this flush.
        Assert.True(Services.Events.Flush(Timeout.InfiniteTimeSpan));
        return ReadLines(EventsPath);
    }

    public static List<JsonElement> ReadLines(string path)
    {
        var result = new List<JsonElement>();
        if (!File.Exists(path)) return result;
        // Sharing for both reading and writing lets the file be opened while the event writer
        // still holds it.
        using var share = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(share);
        while (reader.ReadLine() is { } line)
        {
            using var doc = JsonDocument.Parse(line);
            // The clone outlives the document, which is disposed at the end of each pass.
            result.Add(doc.RootElement.Clone());
        }
        return result;
    }

    public void Dispose()
    {
        // Services go first, so that they are done with their files before the directory is
        // removed.
        Services.Dispose();
        temp.Dispose();
    }
}
