/*
 * Checks that the plain and protected stores reach the disk together or not at all, as seen by the
 * next launch. A test usually lays down a save of 1000 coins and rotation level 1, reopens the
 * directory over a disk that dies or reports itself full, applies the purchase, and then reads the
 * result back through a fresh SavedStores on the real disk. Reopening the same directory stands
 * for restarting the game, so what a test reads back has come from files and not from memory. The
 * temporary directory and the memory log are shared by the opens within one test.
 */
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

public sealed class SavedStoresTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory case, so neither
    /// files nor log lines carry over between them.
    /// </summary>
    private readonly TemporaryDirectory dir = new();
    private readonly MemoryLog log = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Without a disk argument the real one is used, which lets a test write through a faulty disk
    /// and then read back through a working one.
    /// </summary>
    private SavedStores Open(StoreDisk? disk = null) => SavedStores.Open(dir.Path, log, disk ?? StoreDisk.Real);

    /// <summary>A saved game with 1000 coins and blade rotation at level 1.</summary>
    private void SaveBeforePurchase()
    {
        // The save must succeed on the real disk, or later comparisons with (1000, 1) would mean
        // nothing.
        var stores = Open();
        stores.ProtectedPrefs.SetInt("Coin", 1000);
        stores.ProtectedPrefs.SetInt("SpeedLevel", 1);
        stores.Prefs.SetInt("RotateSpeed", 1);
        stores.Prefs.SetInt("Sound", 1);
        Assert.True(stores.Save(urgent: true));
    }

    /// <summary>The rotation upgrade is bought: its level lives in the plain store, its price in the protected one.</summary>
    private static void BuyRotation(SavedStores stores)
    {
        // The price is 300, so the whole states are (1000, 1) and (700, 2). A mix such as (1000,
        // 2) is a free upgrade, and (700, 1) is a payment for nothing.
        stores.ProtectedPrefs.SetInt("Coin", 700);
        stores.Prefs.SetInt("RotateSpeed", 2);
    }

    private (int Coin, int Rotate) Loaded()
    {
        // The default of -1 keeps a missing key apart from a stored value, so a lost store cannot
        // pass as an old or new state.
        var stores = Open();
        return (stores.ProtectedPrefs.GetInt("Coin", -1), stores.Prefs.GetInt("RotateSpeed", -1));
    }

    [Fact]
    public void A_kill_at_any_point_of_a_save_moment_leaves_the_old_or_the_new_moment_never_a_mix()
    {
        SaveBeforePurchase();
        // A run without a kill counts the operations of this exact sequence. Reading back goes
        // through another disk and does not add to the count.
        var counting = new FaultyDisk();
        var stores = Open(counting);
        BuyRotation(stores);
        Assert.True(stores.Save(urgent: true));
        Assert.Equal((700, 2), Loaded());
        int operations = counting.Operations;
        // Guards the loop below: with too few operations it would try hardly any kill points and
        // still pass.
        Assert.True(operations >= 6, $"only {operations} file operations in a two-store moment");

        for (int kill = 0; kill < operations; kill++)
        {
            // Each round starts from an empty directory, because the last one left files behind in
            // whatever state its kill produced.
            foreach (string name in dir.Names()) File.Delete(dir.File(name));
            SaveBeforePurchase();
            var dying = Open(new FaultyDisk { KillAt = kill });
            BuyRotation(dying);
            // The result is ignored on purpose: the point of the kill decides whether the moment
            // counts as saved, and both outcomes are allowed. What matters is what the next launch
            // reads.
            dying.Save(urgent: true);

            var after = Loaded();
            Assert.True(after is (1000, 1) or (700, 2), $"killed at operation {kill}: coins {after.Coin} with rotation level {after.Rotate}");
            // The log gathers lines over the rounds, so this also covers the earlier ones: a kill
            // must not leave a file that a later launch sets aside as corrupt.
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(".corrupt-", StringComparison.Ordinal));

            // The next launch goes on from there, and its own saves stay whole.
            var next = Open();
            // This changes the plain store alone, so the coins and rotation level that were
            // recovered must come through it unchanged.
            next.Prefs.SetInt("Sound", 0);
            Assert.True(next.Save(urgent: true));
            Assert.Equal(after, Loaded());
            Assert.False(File.Exists(dir.File(SaveJournal.FileName)));
        }
    }

    [Fact]
    public void A_moment_left_in_the_journal_is_what_the_next_launch_and_the_dump_see()
    {
        SaveBeforePurchase();
        // Killed right after the journal: neither store file has the purchase yet.
        var counting = new FaultyDisk();
        var probe = Open(counting);
        BuyRotation(probe);
        probe.Save(urgent: true);
        int journalDone = JournalOperations();

        foreach (string name in dir.Names()) File.Delete(dir.File(name));
        SaveBeforePurchase();
        // Operations count from 0. With KillAt at 2, the journal's write (0) and rename (1) go
        // through, and the first operation on a store file fails.
        var dying = Open(new FaultyDisk { KillAt = journalDone });
        BuyRotation(dying);
        // Save reports failure although the journal is complete, so false does not mean that the
        // moment is lost.
        Assert.False(dying.Save(urgent: true));
        Assert.True(File.Exists(dir.File(SaveJournal.FileName)));
        string[] before = dir.Names();

        // The dump must show the journal's values while the store files still hold 1000 and 1.
        string dump = SaveDump.FromDirectory(dir.Path, log);
        Assert.Contains("\"Coin\": 700", dump);
        Assert.Contains("\"RotateSpeed\": 2", dump);
        Assert.Equal(before, dir.Names()); // the dump changes nothing

        var next = Open();
        Assert.Equal(700, next.ProtectedPrefs.GetInt("Coin", 0));
        Assert.Equal(2, next.Prefs.GetInt("RotateSpeed", 0));
        Assert.Contains(log.Messages, m => m.Contains("not finished"));
        // Nothing was changed since opening, yet this save has work to do: it brings the store
        // files up to the journal's moment, after which the journal is gone.
        Assert.True(next.Save(urgent: false));
        Assert.False(File.Exists(dir.File(SaveJournal.FileName)));
        Assert.Equal((700, 2), Loaded());
    }

    // The journal is written with one durable write and one rename, before any store file.
    private static int JournalOperations() => 2;

    [Fact]
    public void A_moment_that_touches_one_store_writes_no_journal()
    {
        SaveBeforePurchase();
        var disk = new FaultyDisk();
        var stores = Open(disk);
        stores.ProtectedPrefs.SetInt("Coin", 1003);
        Assert.True(stores.Save(urgent: false));
        // The exact count is the proof: a journal would add its own write and rename to these
        // three.
        Assert.Equal(3, disk.Operations); // temporary file, backup copy, rename
        Assert.Equal(1003, Open().ProtectedPrefs.GetInt("Coin", 0));
    }

    [Fact]
    public void A_full_disk_keeps_everything_in_memory_logs_once_and_loses_nothing_when_space_returns()
    {
        SaveBeforePurchase();
        var disk = new FaultyDisk { Full = true };
        var stores = Open(disk);
        Assert.Null(stores.Problem);
        for (int frame = 0; frame < 300; frame++)
        {
            // The last frame sets 1001 + 299 = 1300 coins. The 700 set by the purchase at frame
            // 100 is overwritten at frame 101, while rotation level 2 stays, so (1300, 2) is
            // expected once space returns.
            stores.ProtectedPrefs.SetInt("Coin", 1001 + frame);
            if (frame == 100) BuyRotation(stores);
            Assert.False(stores.Save(urgent: frame % 50 == 0));
        }
        Assert.Contains("disk is full", stores.Problem);
        // 300 failed saves, six of them urgent, must give a single error line, or a full disk
        // would flood the log.
        Assert.Single(log.Lines, l => l.Level == "error");
        Assert.Equal((1000, 1), Loaded());

        disk.Full = false;
        // After a failure, saves that are not urgent may wait before trying again, so the loop
        // allows RetryFrames + 1 calls and stops as soon as nothing is left to write.
        for (int frame = 0; frame <= SavedStores.RetryFrames && stores.IsDirty; frame++) stores.Save(urgent: false);
        Assert.True(!stores.IsDirty, string.Join("\n", log.Messages));
        Assert.Null(stores.Problem);
        Assert.Equal((1300, 2), Loaded());
        Assert.Contains(log.Messages, m => m.Contains("failed attempt"));
        Assert.Single(log.Lines, l => l.Level == "error");
    }

    [Theory]
    [InlineData(SaveWriting.Inline)]
    [InlineData(SaveWriting.Background)]
    public void A_moment_after_a_failed_one_never_reaches_the_disk_without_the_failed_half(SaveWriting writing)
    {
        SaveBeforePurchase();
        var disk = new FaultyDisk { Full = true };
        using var stores = SavedStores.Open(dir.Path, log, disk, writing);
        stores.ProtectedPrefs.SetInt("Coin", 700); // the price of the rotation upgrade, not on disk
        Assert.False(stores.Save(urgent: true));

        disk.Full = false;
        stores.Prefs.SetInt("RotateSpeed", 2); // the next moment changes the plain store alone
        // The protected store has no new change here, but its failed one is still pending. Writing
        // the plain half alone would leave (1000, 2) on disk.
        Assert.True(stores.Save(urgent: true));
        Assert.Equal((700, 2), Loaded());
        Assert.Null(stores.Problem);
    }

    [Fact]
    public void A_moment_after_the_writer_has_ended_is_still_written()
    {
        SaveBeforePurchase();
        var stores = SavedStores.Open(dir.Path, log, StoreDisk.Real, SaveWriting.Background);
        stores.ProtectedPrefs.SetInt("Coin", 900);
        Assert.True(stores.Save(urgent: true));
        stores.Dispose();
        // With the background writer gone, Save has to finish the write before it returns: the
        // files are read right after it, with no wait between.
        BuyRotation(stores);
        Assert.True(stores.Save(urgent: false));
        Assert.Equal((700, 2), Loaded());
    }

    [Fact]
    public void An_unwritable_data_directory_is_a_problem_to_tell_the_player()
    {
        // A plain file stands where a parent folder is needed, so the data directory below it
        // cannot be created.
        string blocked = dir.File("not-a-folder");
        File.WriteAllText(blocked, "x");
        using var stores = SavedStores.Open(Path.Combine(blocked, "harvester"), log);
        stores.Prefs.SetInt("TimesStarted", 1);
        Assert.False(stores.Save(urgent: true));
        Assert.NotNull(stores.Problem);
        Assert.Contains("prefs.json", stores.Problem);
        Assert.Contains(log.Lines, l => l.Level == "error" && l.Message.Contains(Path.Combine(blocked, "harvester", "prefs.json")));
    }

    [Fact]
    public void While_the_install_key_cannot_be_read_neither_store_is_written()
    {
        SaveBeforePurchase();
        byte[] plainBefore = File.ReadAllBytes(dir.File(PrefStore.FileName));
        string key = dir.File(ProtectedPrefStore.InstallKeyFileName);
        File.Delete(key);
        // A directory under the key's name makes the key present but unreadable, which differs
        // from a missing key on a first launch.
        Directory.CreateDirectory(key);

        var stores = Open();
        Assert.Contains("install key", stores.Problem);
        BuyRotation(stores);
        Assert.False(stores.Save(urgent: true));
        // The purchase also changed the plain store, so identical bytes show that its half was
        // held back too.
        Assert.Equal(plainBefore, File.ReadAllBytes(dir.File(PrefStore.FileName)));
        Assert.True(Directory.Exists(key));
    }

    /// <summary>A moment that only changes the plain store has no protected half to stop it: the save moment itself
    /// must hold it back while the install key is out of reach, on the writer thread as inline.</summary>
    [Theory]
    [InlineData(SaveWriting.Inline)]
    [InlineData(SaveWriting.Background)]
    public void While_the_install_key_cannot_be_read_a_change_of_the_plain_store_alone_is_not_written(SaveWriting writing)
    {
        SaveBeforePurchase();
        byte[] plainBefore = File.ReadAllBytes(dir.File(PrefStore.FileName));
        string key = dir.File(ProtectedPrefStore.InstallKeyFileName);
        File.Delete(key);
        Directory.CreateDirectory(key);

        using var stores = SavedStores.Open(dir.Path, log, StoreDisk.Real, writing);
        stores.Prefs.SetInt("Sound", 0);
        // Three times the retry interval gives the saves that are not urgent several chances to
        // write by mistake, before the urgent one tries as well.
        for (int frame = 0; frame < 3 * SavedStores.RetryFrames; frame++) stores.Save(urgent: false);
        Assert.False(stores.Save(urgent: true));
        stores.Settle();
        // The refused change stays pending in memory and is not dropped.
        Assert.True(stores.IsDirty);
        Assert.Contains("install key", stores.Problem);
        Assert.Equal(plainBefore, File.ReadAllBytes(dir.File(PrefStore.FileName)));
        Assert.False(File.Exists(dir.File(SaveJournal.FileName)));
    }

    [Fact]
    public void Losing_both_protected_files_is_logged_but_a_fresh_install_is_quiet()
    {
        var fresh = Open();
        fresh.Prefs.SetInt("TimesStarted", 1);
        Assert.True(fresh.Save(urgent: true));
        // The second launch finds a plain store without a protected one, which must not be taken
        // for a loss.
        Open();
        Assert.Empty(log.Lines); // first launches write the plain store alone

        SaveBeforePurchase();
        File.Delete(dir.File(ProtectedPrefStore.FileName));
        // The backup has to go too, since a missing main file alone is made good from it.
        File.Delete(dir.File(ProtectedPrefStore.FileName + ".bak"));
        var reset = Open();
        Assert.Equal(0, reset.ProtectedPrefs.GetInt("Coin", 0));
        var line = Assert.Single(log.Lines);
        Assert.Equal("warn", line.Level);
        Assert.Contains(ProtectedPrefStore.FileName, line.Message);
        Assert.Contains("defaults", line.Message);
    }
}
