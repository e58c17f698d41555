using System.Text.Json;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>
/// The buffers a save moment's content travels in go round (captured into, handed over, given back, captured into
/// again): whatever reaches the disk must still be, byte for byte, what was captured for it, however often the
/// buffers went round meanwhile, through waiting moments that are replaced and failed moments that are merged.
/// </summary>
public sealed class SaveMomentBufferTests : IDisposable
{
    private readonly TemporaryDirectory dir = new();
    private readonly MemoryLog log = new();

    public void Dispose() => dir.Dispose();

    /// <summary>Records each store file's content as it goes down; can be full, and can hold the writer at its next
    /// write until the test lets it go.</summary>
    private sealed class RecordingDisk : StoreDisk, IDisposable
    {
        private readonly object gate = new();
        private readonly List<(string File, byte[] Content)> written = new();
        private readonly ManualResetEventSlim release = new(true);
        private readonly ManualResetEventSlim held = new(false);
        private int holdNext;

        public bool Full { get; set; }

        public void HoldNextWrite()
        {
            release.Reset();
            held.Reset();
            Volatile.Write(ref holdNext, 1);
        }

        public void WaitUntilHeld() => Assert.True(held.Wait(TimeSpan.FromMinutes(1)), "the writer never reached the disk");

        public void Release() => release.Set();

        public IReadOnlyList<byte[]> WritesOf(string fileName)
        {
            lock (gate) return written.Where(w => w.File == fileName).Select(w => w.Content).ToList();
        }

        internal override void WriteDurably(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
        {
            if (Interlocked.Exchange(ref holdNext, 0) == 1)
            {
                held.Set();
                release.Wait();
            }
            if (Full) throw new IOException($"No space left on device : '{path}'", 28);
            string name = Path.GetFileName(path);
            if (name.EndsWith(".tmp", StringComparison.Ordinal)) name = name[..^4];
            lock (gate) written.Add((name, content.ToArray()));
            base.WriteDurably(path, content, mode);
        }

        public void Dispose()
        {
            release.Set();
            release.Dispose();
            held.Dispose();
        }
    }

    /// <summary>Takes a store's half as the save moment does, and a copy of what it holds now.</summary>
    private static StoreWriter.Half Capture(StoreWriter writer, UnsavedChanges store, out byte[] captured)
    {
        var content = writer.Contents.Rent();
        long version = store.Capture(content);
        captured = content.Span.ToArray();
        return new StoreWriter.Half(content, version);
    }

    private static StoreWriter.Outcome Settle(StoreWriter writer)
    {
        Assert.True(writer.WaitIdle(TimeSpan.FromMinutes(1)));
        StoreWriter.Outcome last = default;
        while (writer.TakeOutcome(out var outcome)) last = outcome;
        return last;
    }

    [Theory]
    [InlineData(SaveWriting.Inline)]
    [InlineData(SaveWriting.Background)]
    public void A_failed_half_merged_into_a_later_moment_is_written_as_captured_after_its_neighbours_buffers_went_round(SaveWriting writing)
    {
        using var disk = new RecordingDisk { Full = true };
        using var stores = SavedStores.Open(dir.Path, log, disk, writing);
        var writer = stores.Writer!;
        long number = 0;

        stores.Prefs.SetInt("Level", 1);
        stores.ProtectedPrefs.SetInt("Coin", 700);
        var prefsHalf = Capture(writer, stores.Prefs.Changes, out _);
        var coinHalf = Capture(writer, stores.ProtectedPrefs.Changes, out byte[] coinCaptured);
        writer.Submit(new StoreWriter.Moment(++number, prefsHalf, coinHalf));
        Assert.False(Settle(writer).Succeeded);

        // Moments of the plain store alone, failing too: their buffers go round the pool many times over.
        for (int level = 2; level <= 3 * ContentPool.StartingBuffers; level++)
        {
            stores.Prefs.SetInt("Level", level);
            stores.Prefs.SetString("Note", new string('x', level * 40)); // each capture a different length
            writer.Submit(new StoreWriter.Moment(++number, Capture(writer, stores.Prefs.Changes, out _), null));
            Assert.False(Settle(writer).Succeeded);
        }

        disk.Full = false;
        stores.Prefs.SetInt("Level", 99);
        var lastPrefs = Capture(writer, stores.Prefs.Changes, out byte[] prefsCaptured);
        writer.Submit(new StoreWriter.Moment(++number, lastPrefs, null));
        Assert.True(Settle(writer).Succeeded);

        Assert.Equal(coinCaptured, Assert.Single(disk.WritesOf(ProtectedPrefStore.FileName)));
        Assert.Equal(prefsCaptured, Assert.Single(disk.WritesOf(PrefStore.FileName)));
        Assert.Single(disk.WritesOf(SaveJournal.FileName)); // both halves went down together
        Assert.Equal(ContentPool.StartingBuffers, writer.Contents.Made);
    }

    [Fact]
    public void A_waiting_moment_replaced_again_and_again_while_the_writer_is_busy_writes_the_newest_halves_as_captured()
    {
        using var disk = new RecordingDisk();
        using var stores = SavedStores.Open(dir.Path, log, disk, SaveWriting.Background);
        var writer = stores.Writer!;
        long number = 0;

        disk.HoldNextWrite();
        stores.Prefs.SetInt("Level", 1);
        writer.Submit(new StoreWriter.Moment(++number, Capture(writer, stores.Prefs.Changes, out byte[] firstCaptured), null));
        disk.WaitUntilHeld();

        // While the first moment is being written: one moment with both halves, then many of the plain store alone,
        // each replacing the waiting one and taking over its protected half.
        stores.ProtectedPrefs.SetInt("Coin", 1300);
        stores.Prefs.SetInt("Level", 2);
        var both = new StoreWriter.Moment(++number, Capture(writer, stores.Prefs.Changes, out _),
            Capture(writer, stores.ProtectedPrefs.Changes, out byte[] coinCaptured));
        writer.Submit(both);
        byte[] prefsCaptured = [];
        for (int level = 3; level <= 3 * ContentPool.StartingBuffers; level++)
        {
            stores.Prefs.SetInt("Level", level);
            stores.Prefs.SetString("Note", new string('y', level * 40));
            writer.Submit(new StoreWriter.Moment(++number, Capture(writer, stores.Prefs.Changes, out prefsCaptured), null));
        }
        disk.Release();
        Assert.True(Settle(writer).Succeeded);

        var prefsWrites = disk.WritesOf(PrefStore.FileName);
        Assert.Equal(2, prefsWrites.Count); // the first moment, then the newest: the ones replaced while waiting never
        Assert.Equal(firstCaptured, prefsWrites[0]);
        Assert.Equal(prefsCaptured, prefsWrites[1]);
        Assert.Equal(coinCaptured, Assert.Single(disk.WritesOf(ProtectedPrefStore.FileName)));
        Assert.Equal(ContentPool.StartingBuffers, writer.Contents.Made);
    }

    [Fact]
    public void Moments_taken_through_the_save_moment_load_back_as_played_and_make_no_new_buffer()
    {
        using (var stores = SavedStores.Open(dir.Path, log, StoreDisk.Real, SaveWriting.Background))
        {
            for (int i = 1; i <= 200; i++)
            {
                stores.Prefs.SetInt("Level", i);
                if (i % 3 == 0) stores.ProtectedPrefs.SetInt("Coin", i * 10);
                stores.Save(urgent: i % 50 == 0);
            }
            stores.Settle();
            Assert.False(stores.IsDirty);
            Assert.Equal(ContentPool.StartingBuffers, stores.Writer!.Contents.Made);
        }
        var loaded = SavedStores.OpenReadOnly(dir.Path, new MemoryLog());
        Assert.Equal(200, loaded.Prefs.GetInt("Level", 0));
        Assert.Equal(1980, loaded.ProtectedPrefs.GetInt("Coin", 0));
        Assert.Empty(loaded.ProtectedPrefs.TamperedKeys);
    }

    [Fact]
    public void A_store_that_outgrows_its_buffers_and_sorted_keys_in_play_is_written_whole_and_in_order()
    {
        var names = Enumerable.Range(0, 120).Select(i => $"K{(i * 7919) % 120:D3}").ToList(); // added out of order
        using (var stores = SavedStores.Open(dir.Path, log, StoreDisk.Real, SaveWriting.Background))
        {
            stores.Prefs.SetInt("Level", 1);
            stores.ProtectedPrefs.SetInt("Coin", 1);
            Assert.True(stores.Save(urgent: true)); // the buffers' first size: room for these small files
            foreach (string name in names)
            {
                stores.Prefs.SetString(name, new string('z', 64) + name);
                stores.ProtectedPrefs.SetInt(name, name.Length);
                stores.Save(urgent: false);
            }
            Assert.True(stores.Save(urgent: true));
        }

        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File(PrefStore.FileName)));
        var keys = doc.RootElement.GetProperty("entries").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(keys.Order(StringComparer.Ordinal), keys);
        var loaded = SavedStores.OpenReadOnly(dir.Path, new MemoryLog());
        Assert.All(names, name => Assert.Equal(new string('z', 64) + name, loaded.Prefs.GetString(name, null)));
        Assert.All(names, name => Assert.Equal(name.Length, loaded.ProtectedPrefs.GetInt(name, -1)));
        Assert.Equal(121, loaded.ProtectedPrefs.Snapshot().Count);
        Assert.Empty(loaded.ProtectedPrefs.TamperedKeys);
    }
}
