using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>Files of another install copied into a data directory (restored from another machine): none of them
/// costs this install its progress or its key, and none counts as an edit.</summary>
public sealed class ForeignSavesTests : IDisposable
{
    private readonly TemporaryDirectory own = new();
    private readonly TemporaryDirectory other = new();
    private MemoryLog log = new();

    public ForeignSavesTests()
    {
        // This install: 1000 coins saved, then 1200 (so the backup holds 1000), blade rotation at level 1.
        var stores = SavedStores.Open(own.Path, log, StoreDisk.Real);
        stores.ProtectedPrefs.SetInt("Coin", 1000);
        stores.ProtectedPrefs.SetInt("SpeedLevel", 3);
        stores.Prefs.SetInt("RotateSpeed", 1);
        Assert.True(stores.Save(urgent: true));
        stores.ProtectedPrefs.SetInt("Coin", 1200);
        Assert.True(stores.Save(urgent: true));
        OwnKey = File.ReadAllBytes(own.File(ProtectedPrefStore.InstallKeyFileName));

        // Another install, killed right after writing its journal (a moment of both stores).
        var theirs = SavedStores.Open(other.Path, log, StoreDisk.Real);
        theirs.ProtectedPrefs.SetInt("Coin", 5);
        theirs.Prefs.SetInt("RotateSpeed", 1);
        Assert.True(theirs.Save(urgent: true));
        var dying = SavedStores.Open(other.Path, log, new FaultyDisk { KillAt = 2 }); // the journal's write and rename
        dying.ProtectedPrefs.SetInt("Coin", 999999);
        dying.ProtectedPrefs.SetInt("SpeedLevel", 9);
        dying.Prefs.SetInt("RotateSpeed", 9);
        Assert.False(dying.Save(urgent: true));
        Assert.True(File.Exists(other.File(SaveJournal.FileName)));
        log = new MemoryLog();
    }

    public void Dispose()
    {
        own.Dispose();
        other.Dispose();
    }

    private byte[] OwnKey { get; }

    public static TheoryData<string, int> CopiedFiles => new()
    {
        // The key of the other install: the backup key reads the store, so it is the right one.
        { ProtectedPrefStore.InstallKeyFileName, 1200 },
        // The other install's store: set aside unjudged; this install's backup stands in.
        { ProtectedPrefStore.FileName, 1000 },
        // The other install's unfinished moment: it does not belong; the files stand.
        { SaveJournal.FileName, 1200 },
    };

    [Theory]
    [MemberData(nameof(CopiedFiles))]
    public void A_file_of_another_install_is_set_aside_and_never_costs_progress_the_key_or_a_detection(string name, int coins)
    {
        byte[] foreign = File.ReadAllBytes(other.File(name));
        File.WriteAllBytes(own.File(name), foreign);
        string[] before = own.Names();

        // The dump shows what the game will load, and changes nothing.
        string dump = SaveDump.FromDirectory(own.Path, log);
        Assert.Contains($"\"Coin\": {coins}", dump);
        Assert.DoesNotContain("protectedUnreadable", dump);
        Assert.Equal(before, own.Names());
        log = new MemoryLog();

        var stores = SavedStores.Open(own.Path, log, StoreDisk.Real);
        Assert.Equal(coins, stores.ProtectedPrefs.GetInt("Coin", 0));
        Assert.Equal(3, stores.ProtectedPrefs.GetInt("SpeedLevel", 1));
        Assert.Equal(1, stores.Prefs.GetInt("RotateSpeed", 0));
        Assert.Empty(stores.ProtectedPrefs.TamperedKeys);
        Assert.Null(stores.ProtectedPrefs.StoreTampering);
        var line = Assert.Single(log.Lines, l => l.Level != "info");
        Assert.Contains(own.File(name), line.Message);
        string aside = Assert.Single(own.Names(), n => n.StartsWith(name + ".corrupt-", StringComparison.Ordinal));
        Assert.Equal(foreign, File.ReadAllBytes(own.File(aside)));

        // Saving on keeps this install's key in both copies, and the next launch reads it all.
        stores.ProtectedPrefs.SetInt("Coin", coins + 1);
        stores.Prefs.SetInt("Sound", 0);
        Assert.True(stores.Save(urgent: true));
        Assert.Equal(OwnKey, File.ReadAllBytes(own.File(ProtectedPrefStore.InstallKeyFileName)));
        Assert.Equal(OwnKey, File.ReadAllBytes(own.File(ProtectedPrefStore.InstallKeyFileName + ".bak")));
        log = new MemoryLog();
        var next = SavedStores.Open(own.Path, log, StoreDisk.Real);
        Assert.Equal(coins + 1, next.ProtectedPrefs.GetInt("Coin", 0));
        Assert.Equal(3, next.ProtectedPrefs.GetInt("SpeedLevel", 1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_key_that_reads_nothing_never_replaces_a_backup_key_that_reads_nothing_either()
    {
        // Another install's key and a third install's store: neither key is known to be wrong.
        using var third = new TemporaryDirectory();
        var thirdStore = new ProtectedPrefStore(third.Path, log);
        thirdStore.SetInt("Coin", 7);
        Assert.True(thirdStore.Flush());
        File.Copy(other.File(ProtectedPrefStore.InstallKeyFileName), own.File(ProtectedPrefStore.InstallKeyFileName), overwrite: true);
        File.Copy(third.File(ProtectedPrefStore.FileName), own.File(ProtectedPrefStore.FileName), overwrite: true);

        var stores = SavedStores.Open(own.Path, log, StoreDisk.Real);
        Assert.Empty(stores.ProtectedPrefs.TamperedKeys);
        stores.ProtectedPrefs.SetInt("Coin", 1);
        Assert.True(stores.Save(urgent: true));
        Assert.Equal(OwnKey, File.ReadAllBytes(own.File(ProtectedPrefStore.InstallKeyFileName + ".bak")));
    }

    [Fact]
    public void Another_installs_store_under_this_installs_journal_is_set_aside_and_never_becomes_the_backup()
    {
        var dying = SavedStores.Open(own.Path, log, new FaultyDisk { KillAt = 2 }); // after the journal
        dying.ProtectedPrefs.SetInt("Coin", 1300);
        dying.Prefs.SetInt("RotateSpeed", 2);
        Assert.False(dying.Save(urgent: true));
        byte[] foreign = File.ReadAllBytes(other.File(ProtectedPrefStore.FileName));
        File.WriteAllBytes(own.File(ProtectedPrefStore.FileName), foreign);
        log = new MemoryLog();

        var stores = SavedStores.Open(own.Path, log, StoreDisk.Real);
        Assert.Equal(1300, stores.ProtectedPrefs.GetInt("Coin", 0));
        Assert.Equal(2, stores.Prefs.GetInt("RotateSpeed", 0));
        Assert.Empty(stores.ProtectedPrefs.TamperedKeys);
        Assert.Contains("another install key", Assert.Single(log.Lines, l => l.Level != "info").Message);
        Assert.True(stores.Save(urgent: true));
        Assert.NotEqual(foreign, File.ReadAllBytes(own.File(ProtectedPrefStore.FileName + ".bak")));
        Assert.Equal(foreign, File.ReadAllBytes(own.File(Assert.Single(own.Names(), n => n.StartsWith(ProtectedPrefStore.FileName + ".corrupt-", StringComparison.Ordinal)))));
    }

    [Fact]
    public void A_journal_of_this_install_older_than_its_files_does_not_belong()
    {
        // A moment of this install left in the journal, then written on: the journal is put back afterwards.
        var dying = SavedStores.Open(own.Path, log, new FaultyDisk { KillAt = 2 });
        dying.ProtectedPrefs.SetInt("Coin", 1300);
        dying.Prefs.SetInt("RotateSpeed", 2);
        Assert.False(dying.Save(urgent: true));
        byte[] stale = File.ReadAllBytes(own.File(SaveJournal.FileName));
        var next = SavedStores.Open(own.Path, log, StoreDisk.Real);
        next.ProtectedPrefs.SetInt("Coin", 1100);
        Assert.True(next.Save(urgent: true));
        File.WriteAllBytes(own.File(SaveJournal.FileName), stale);
        log = new MemoryLog();

        var again = SavedStores.Open(own.Path, log, StoreDisk.Real);
        Assert.Equal(1100, again.ProtectedPrefs.GetInt("Coin", 0));
        Assert.Contains("older than", Assert.Single(log.Lines).Message);
        Assert.Null(again.ProtectedPrefs.StoreTampering);
    }
}
