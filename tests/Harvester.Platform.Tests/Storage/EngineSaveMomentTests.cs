using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>The engine's save moment: values kept outside the stores join it, a failing disk never stops the frames,
/// and the writer thread takes the disk work off the frame without letting the files fall behind a quit.</summary>
public sealed class EngineSaveMomentTests : IDisposable
{
    private readonly TemporaryDirectory dir = new();
    private readonly List<Engine> engines = new();

    public void Dispose()
    {
        foreach (var engine in engines) engine.Shutdown();
        dir.Dispose();
    }

    /// <summary>Earns a coin every frame, kept in a field as the game keeps its balance, and hands it over at the save moment.</summary>
    private sealed class Earner : Component
    {
        public int Balance;
        public Action? OnQuitting;

        protected internal override void Created() => Engine.SaveMoment += Hand;

        protected internal override void Destroyed() => Engine.SaveMoment -= Hand;

        protected internal override void Frame() => Balance++;

        protected internal override void Quitting() => OnQuitting?.Invoke();

        private void Hand(bool _) => Engine.ProtectedPrefs.SetInt("Coin", Balance);
    }

    /// <summary>Both ways of writing: inline, and on the writer thread with the host settling it at each frame boundary.</summary>
    public static TheoryData<SaveWriting> Writings => new() { SaveWriting.Inline, SaveWriting.Background };

    private (Engine Engine, HeadlessHost Host, Earner Earner, MemoryLog Log) Start(StoreDisk disk, SaveWriting writing, bool settle = true)
    {
        var log = new MemoryLog();
        var engine = new Engine(new EngineOptions { Log = log, DataDirectory = dir.Path, StoreDisk = disk, SaveWriting = writing });
        engines.Add(engine);
        Earner earner = null!;
        engine.Scenes.Add(0, "test", e => earner = e.CreateObject("earner").AddComponent<Earner>());
        engine.LoadSceneNow(0);
        return (engine, new HeadlessHost(engine, 0.02f) { FailOnComponentError = true, SettleSaves = settle }, earner, log);
    }

    private int CoinsOnDisk() => SavedStores.OpenReadOnly(dir.Path, new MemoryLog()).ProtectedPrefs.GetInt("Coin", -1);

    [Theory]
    [MemberData(nameof(Writings))]
    public void What_a_frame_hands_over_at_the_save_moment_is_on_disk_when_the_frame_ends(SaveWriting writing)
    {
        var (_, host, earner, _) = Start(StoreDisk.Real, writing);
        host.Frames(3);
        Assert.Equal(earner.Balance, CoinsOnDisk());
        host.Frame();
        Assert.Equal(4, CoinsOnDisk());
    }

    [Theory]
    [MemberData(nameof(Writings))]
    public void A_full_disk_never_stops_the_frames_and_nothing_is_lost_when_space_returns(SaveWriting writing)
    {
        var disk = new FaultyDisk { Full = true };
        var (engine, host, earner, log) = Start(disk, writing);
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

    [Theory]
    [MemberData(nameof(Writings))]
    public void Quitting_with_progress_that_cannot_be_saved_says_so(SaveWriting writing)
    {
        var (engine, host, _, log) = Start(new FaultyDisk { Full = true }, writing);
        host.Frames(2);
        engine.Shutdown();
        Assert.Contains(log.Lines, l => l.Level == "error" && l.Message.StartsWith("Quitting with progress that could not be saved: the disk is full", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frame_goes_on_while_the_disk_holds_the_writer_and_newer_moments_replace_the_waiting_one()
    {
        using var disk = new GatedDisk();
        var (engine, host, earner, log) = Start(disk, SaveWriting.Background, settle: false);
        host.Frame();
        disk.WaitUntilHeld();
        host.Frames(20); // each hands a newer balance while the first moment is still being written
        Assert.True(disk.WriterHeld);
        Assert.Equal(21, earner.Balance);
        Assert.True(engine.Saves.IsDirty);

        disk.Open();
        engine.Saves.Settle();
        Assert.Equal(21, CoinsOnDisk());
        Assert.False(engine.Saves.IsDirty);
        // The moment of frame 1, then one moment for frames 2 to 21: the waiting moment was replaced, not queued.
        Assert.Equal(2, disk.WritesOf(ProtectedPrefStore.FileName));
        Assert.DoesNotContain(log.Lines, l => l.Level != "info");
    }

    [Fact]
    public void Quitting_waits_for_the_writer_to_put_the_latest_moment_on_disk()
    {
        using var disk = new GatedDisk();
        var (engine, host, earner, log) = Start(disk, SaveWriting.Background, settle: false);
        host.Frame();
        disk.WaitUntilHeld();
        host.Frames(9);
        earner.OnQuitting = () =>
        {
            earner.Balance = 500; // the last change, made as the game quits
            disk.Open();
        };
        engine.Shutdown();
        Assert.Equal(500, CoinsOnDisk());
        Assert.DoesNotContain(log.Lines, l => l.Level != "info");
    }

    [Fact]
    public void A_writer_that_does_not_finish_in_time_is_logged_at_quit_and_the_game_still_quits()
    {
        using var disk = new GatedDisk();
        var (engine, host, _, log) = Start(disk, SaveWriting.Background, settle: false);
        engine.Saves.UrgentWait = TimeSpan.Zero;
        host.Frame();
        disk.WaitUntilHeld();
        host.Frame();
        engine.Shutdown();
        Assert.Contains(log.Lines, l => l.Level == "warn" && l.Message.Contains("not on disk after", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == "error" && l.Message.StartsWith("Quitting with progress that could not be saved", StringComparison.Ordinal));
        disk.Open();
        engine.Saves.Settle(); // the writer finishes before the folder goes
    }
}
