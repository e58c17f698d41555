using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>The engine's save moment: values kept outside the stores join it, and a failing disk never stops the frames.</summary>
public sealed class EngineSaveMomentTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>Earns a coin every frame, kept in a field as the game keeps its balance, and hands it over at the save moment.</summary>
    private sealed class Earner : Component
    {
        public int Balance;

        protected internal override void Created() => Engine.SaveMoment += Hand;

        protected internal override void Destroyed() => Engine.SaveMoment -= Hand;

        protected internal override void Frame() => Balance++;

        private void Hand() => Engine.ProtectedPrefs.SetInt("Coin", Balance);
    }

    private (Engine Engine, HeadlessHost Host, Earner Earner, MemoryLog Log) Start(StoreDisk disk)
    {
        var log = new MemoryLog();
        var engine = new Engine(new EngineOptions { Log = log, DataDirectory = dir.Path, StoreDisk = disk });
        Earner earner = null!;
        engine.Scenes.Add(0, "test", e => earner = e.CreateObject("earner").AddComponent<Earner>());
        engine.LoadSceneNow(0);
        return (engine, new HeadlessHost(engine, 0.02f) { FailOnComponentError = true }, earner, log);
    }

    private int CoinsOnDisk() => SavedStores.OpenReadOnly(dir.Path, new MemoryLog()).ProtectedPrefs.GetInt("Coin", -1);

    [Fact]
    public void What_a_frame_hands_over_at_the_save_moment_is_on_disk_when_the_frame_ends()
    {
        var (_, host, earner, _) = Start(StoreDisk.Real);
        host.Frames(3);
        Assert.Equal(earner.Balance, CoinsOnDisk());
        host.Frame();
        Assert.Equal(4, CoinsOnDisk());
    }

    [Fact]
    public void A_full_disk_never_stops_the_frames_and_nothing_is_lost_when_space_returns()
    {
        var disk = new FaultyDisk { Full = true };
        var (engine, host, earner, log) = Start(disk);
        host.Frames(600);
        engine.SetPaused(true);
        engine.SetPaused(false);
        Assert.Equal(600, earner.Balance);
        Assert.Single(log.Lines, l => l.Level == "error");
        Assert.Contains("disk is full", engine.Saves.Problem);
        Assert.Equal(-1, CoinsOnDisk());

        disk.Full = false;
        host.Frames(SavedStores.RetryFrames + 1);
        Assert.Null(engine.Saves.Problem);
        Assert.Equal(earner.Balance, CoinsOnDisk());
    }

    [Fact]
    public void Quitting_with_progress_that_cannot_be_saved_says_so()
    {
        var (engine, host, _, log) = Start(new FaultyDisk { Full = true });
        host.Frames(2);
        engine.Shutdown();
        Assert.Contains(log.Lines, l => l.Level == "error" && l.Message.StartsWith("Quitting with progress that could not be saved: the disk is full", StringComparison.Ordinal));
    }
}
