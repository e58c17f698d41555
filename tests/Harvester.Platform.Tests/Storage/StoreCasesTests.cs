/*
 * Runs the same checks against the plain and the protected store, so that a rule kept by one
 * cannot be lost in the other. Each theory gets the kind as a string, and the nested Store class
 * passes calls on to the real store of that kind. Tests share a folder and a log within one case:
 * they save through one instance, damage or remove files by hand, then open another instance to
 * see what a new launch would load. Exact counts of log lines are part of what is tested, so an
 * extra message in a store breaks them.
 */
using System.Text.RegularExpressions;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>What both stores promise alike, run against each: the plain one and the protected one.</summary>
public sealed class StoreCasesTests : IDisposable
{
    /// <summary>
    /// The kinds are told apart by comparing with this value; any other string selects the
    /// protected store.
    /// </summary>
    public const string Plain = "plain";
    public const string Protected = "protected";

    private readonly TemporaryDirectory dir = new();
    private readonly MemoryLog log = new();

    public void Dispose() => dir.Dispose();

    public static TheoryData<string> Stores => new() { Plain, Protected };

    /// <summary>The int side both stores share, opened on the test's directory (or in memory).</summary>
    private sealed class Store
    {
        /// <summary>
        /// Exactly one of these two fields is set, and the members below rely on it.
        /// </summary>
        private readonly PrefStore? plain;
        private readonly ProtectedPrefStore? protectedStore;

        /// <summary>
        /// A null directory gives a store that lives in memory only.
        /// </summary>
        public Store(string kind, string? directory, ILog log)
        {
            if (kind == Plain) plain = new PrefStore(directory, log);
            else protectedStore = new ProtectedPrefStore(directory, log);
        }

        /// <summary>
        /// Takes a store that is already open, for the read-only case, where it comes from a
        /// factory method and not from a constructor.
        /// </summary>
        private Store(PrefStore? plain, ProtectedPrefStore? protectedStore)
        {
            this.plain = plain;
            this.protectedStore = protectedStore;
        }

        public static Store OpenReadOnly(string kind, string directory, ILog log) => kind == Plain
            ? new Store(PrefStore.OpenReadOnly(directory, log), null)
            : new Store(null, ProtectedPrefStore.OpenReadOnly(directory, log));

        /// <summary>
        /// The ?. call yields null only when there is no plain store, because GetInt itself returns
        /// a plain int. A stored 0 is therefore returned and does not fall through to the protected
        /// store.
        /// </summary>
        public int GetInt(string key, int defaultValue) => plain?.GetInt(key, defaultValue) ?? protectedStore!.GetInt(key, defaultValue);
        /// <summary>
        /// SetInt returns nothing, so the ?? form used by its neighbours is not possible here.
        /// </summary>
        public void SetInt(string key, int value) { if (plain is not null) plain.SetInt(key, value); else protectedStore!.SetInt(key, value); }
        public bool HasKey(string key) => plain?.HasKey(key) ?? protectedStore!.HasKey(key);
        public bool DeleteKey(string key) => plain?.DeleteKey(key) ?? protectedStore!.DeleteKey(key);
        public bool Flush() => plain?.Flush() ?? protectedStore!.Flush();
        public bool IsDirty => plain?.IsDirty ?? protectedStore!.IsDirty;
        /// <summary>
        /// The path may itself be null. With ?? a plain store in memory would fall through to the
        /// protected field, which is null, and throw; so the field is tested instead.
        /// </summary>
        public string? FilePath => plain is not null ? plain.FilePath : protectedStore!.FilePath;
        public IReadOnlyList<PrefEntry> Snapshot() => plain?.Snapshot() ?? protectedStore!.Snapshot();
    }

    /// <summary>
    /// Each call acts as a new launch: it reads the folder again but adds to the same log.
    /// </summary>
    private Store Open(string kind) => new(kind, dir.Path, log);

    private static string FileName(string kind) => kind == Plain ? PrefStore.FileName : ProtectedPrefStore.FileName;

    /// <summary>What the first save puts in an empty data directory.</summary>
    private static string[] FirstSaveFiles(string kind) => kind == Plain
        ? [PrefStore.FileName]
        : [ProtectedPrefStore.InstallKeyFileName, ProtectedPrefStore.InstallKeyFileName + ".bak", ProtectedPrefStore.FileName];

    private static string Other(string kind) => kind == Plain ? Protected : Plain;

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_fresh_store_returns_defaults_and_creates_nothing(string kind)
    {
        var store = Open(kind);
        Assert.Equal(0, store.GetInt("Coin", 0));
        Assert.Equal(1, store.GetInt("Capacity", 1));
        // The same key is asked for twice with different defaults, which shows that the first
        // default was not stored.
        Assert.Equal(1, store.GetInt("CumulativeLevel", 1));
        Assert.Equal(0, store.GetInt("CumulativeLevel", 0));
        Assert.False(store.HasKey("Coin"));
        Assert.False(store.HasKey("MAF_level_complete12"));
        Assert.Empty(store.Snapshot());
        Assert.False(store.IsDirty);
        // With nothing to write, a flush still counts as a success.
        Assert.True(store.Flush());
        Assert.Empty(dir.Names()); // not even the install key
        Assert.Empty(log.Lines);   // a fresh install says nothing
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Writes_are_coalesced_until_flush_and_a_flush_without_change_writes_nothing(string kind)
    {
        var store = Open(kind);
        store.SetInt("TimesStarted", 1);
        store.SetInt("TimesStarted", 2);
        store.SetInt("Coin", 10);
        Assert.True(store.IsDirty);
        Assert.Empty(dir.Names()); // nothing on disk before the flush

        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        // Arrays are compared in order, so FirstSaveFiles has to list its names in the order that
        // dir.Names() returns them.
        Assert.Equal(FirstSaveFiles(kind), dir.Names());

        // A flush without a change, and a write of the value already held, touch nothing.
        File.Delete(dir.File(FileName(kind)));
        // The deleted file serves as the probe: any write would bring it back.
        Assert.True(store.Flush());
        // 2 is the value already held, so the store must stay clean.
        store.SetInt("TimesStarted", 2);
        Assert.False(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(File.Exists(dir.File(FileName(kind))));
        Assert.Equal(FirstSaveFiles(kind).Where(n => n != FileName(kind)), dir.Names());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Delete_key_removes_the_entry_and_persists(string kind)
    {
        var store = Open(kind);
        store.SetInt("Coin", 5);
        store.SetInt("Capacity", 2);
        store.Flush();
        Assert.True(store.DeleteKey("Coin"));
        // The result says whether there was an entry to remove, so the second call returns false.
        Assert.False(store.DeleteKey("Coin"));
        Assert.False(store.HasKey("Coin"));
        store.Flush();

        // A new instance proves that the removal reached the disk and that the other entry
        // survived it.
        var again = Open(kind);
        Assert.False(again.HasKey("Coin"));
        Assert.Equal(2, again.GetInt("Capacity", 1));
    }

    /// <summary>
    /// A store has to go on tracking changes after its first flush: the second one must save both
    /// the changed A and the new B.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void Later_writes_are_saved_by_the_next_flush(string kind)
    {
        var store = Open(kind);
        store.SetInt("A", 1);
        Assert.True(store.Flush());
        store.SetInt("A", 2);
        store.SetInt("B", 3);
        Assert.True(store.Flush());
        var again = Open(kind);
        Assert.Equal(2, again.GetInt("A", 0));
        Assert.Equal(3, again.GetInt("B", 0));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_memory_only_store_never_touches_disk(string kind)
    {
        var store = new Store(kind, null, log);
        store.SetInt("Coin", 9);
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("Coin", 0));
        // Flush reports success and clears the dirty state although there is no file to write.
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Null(store.FilePath);
        Assert.Equal([new PrefEntry("Coin", PrefKind.Int, 9)], store.Snapshot());
        Assert.Empty(dir.Names());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_save_error_is_logged_once_keeps_the_store_dirty_and_is_retried(string kind)
    {
        // The "data directory" is a plain file: every save fails.
        string blocked = dir.File("blocked");
        File.WriteAllText(blocked, "not a directory");
        // Opening logs nothing here; the single line checked below comes from the first failed
        // flush.
        var store = new Store(kind, blocked, log);
        store.SetInt("Coin", 3);

        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        // The second failure must not add a line, or a store that is saved often would flood the
        // log.
        Assert.False(store.Flush());
        var error = Assert.Single(log.Lines);
        Assert.Equal("error", error.Level);
        // The error names the first file the save tries to write. For the protected store that is
        // the install key, so the order in FirstSaveFiles matters here as well.
        Assert.Contains(Path.Combine(blocked, FirstSaveFiles(kind)[0]), error.Message);

        // With the blocking file gone, the store can create the directory itself, and the value
        // still held in memory is saved.
        File.Delete(blocked);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        // The recovery adds one info line, and opening the store again below adds none.
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal("info", log.Lines[1].Level);
        Assert.Equal(3, new Store(kind, blocked, log).GetInt("Coin", 0));
        Assert.Equal(2, log.Lines.Count);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_leftover_temporary_file_from_a_crash_before_the_rename_is_removed_and_the_good_file_used(string kind)
    {
        var store = Open(kind);
        store.SetInt("TimesStarted", 3);
        store.Flush();
        // Crash after the temporary file was written (here: half of it) and before the rename.
        File.WriteAllText(dir.File(FileName(kind) + ".tmp"), "{\"version\": 1, \"entries\": {\"TimesStarted\": {\"type\": \"int\", \"val");

        var again = Open(kind);
        Assert.Equal(3, again.GetInt("TimesStarted", 0));
        // The leftover is removed by opening the store, before anything is saved.
        Assert.False(File.Exists(dir.File(FileName(kind) + ".tmp")));
        // Info lines are allowed, but this is a normal end to a crash and must not be reported as
        // damage.
        Assert.DoesNotContain(log.Lines, l => l.Level != "info");
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each store gets two kinds of damage: JSON cut off in the middle of a name, and two bytes
    /// that are not JSON at all.
    /// </summary>
    public static TheoryData<string, byte[]> Corruptions() => new()
    {
        { Plain, "{\"version\": 1, \"entr"u8.ToArray() },
        { Plain, [0xDE, 0xAD] },
        { Protected, "{\"version\": 1, \"entr"u8.ToArray() },
        { Protected, [0xDE, 0xAD] },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void After_corruption_the_backup_values_are_used_and_said_so_in_the_same_line(string kind, byte[] corruption)
    {
        var store = Open(kind);
        store.SetInt("Coin", 100);
        store.Flush();
        // The second flush copies the old main file to the backup before replacing it. The
        // restored value is thus 100, one save behind the lost 200.
        store.SetInt("Coin", 200);
        store.Flush(); // the backup now holds 100

        File.WriteAllBytes(dir.File(FileName(kind)), corruption);
        var again = Open(kind);
        Assert.Equal(100, again.GetInt("Coin", 0));
        // The damage, the file set aside and the use of the backup must share one line, so the
        // checks below all look at the same message.
        var line = Assert.Single(log.Lines);
        Assert.Equal("warn", line.Level);
        Assert.Contains(dir.File(FileName(kind) + ".bak"), line.Message);
        Assert.Contains("backup", line.Message);
        Assert.Contains(".corrupt-", line.Message);

        // The restored values are written back to the main file at the next flush.
        Assert.True(again.IsDirty);
        Assert.True(again.Flush());
        // Without the backup, 100 can only come from the main file, which proves that the flush
        // rewrote it.
        File.Delete(dir.File(FileName(kind) + ".bak"));
        Assert.Equal(100, Open(kind).GetInt("Coin", 0));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Builds 21 cases: nine contents that both stores must refuse, and three more that only the
    /// plain store refuses. Moving an entry from the second list to the first would demand that the
    /// protected store drop the whole file for one bad entry.
    /// </summary>
    public static TheoryData<string, string, byte[]> UnreadableContents()
    {
        var contents = new (string What, byte[] Content)[]
        {
            ("empty", []),
            ("garbage", [0x00, 0xFF, 0x13, 0x37, 0x42]),
            ("invalid json", "{\"version\": 1, \"entries\": {"u8.ToArray()),
            ("cut off inside an entry", "{\"version\":1,\"entries\":{\"Coin\":{\"value\":\"abc"u8.ToArray()),
            ("array", "[1, 2]"u8.ToArray()),
            ("no entries", "{\"version\": 1}"u8.ToArray()),
            ("no version", "{\"entries\": {}}"u8.ToArray()),
            ("future version", "{\"version\": 9, \"entries\": {}}"u8.ToArray()),
            ("duplicate key", "{\"version\": 1, \"entries\": {\"A\": {\"type\": \"int\", \"value\": 1}, \"A\": {\"type\": \"int\", \"value\": 2}}}"u8.ToArray()),
        };
        // Entries the plain store cannot take; the protected store keeps a damaged entry as found instead.
        var plainOnly = new (string What, byte[] Content)[]
        {
            ("bad int", "{\"version\": 1, \"entries\": {\"A\": {\"type\": \"int\", \"value\": 1.5}}}"u8.ToArray()),
            ("unknown type", "{\"version\": 1, \"entries\": {\"A\": {\"type\": \"bool\", \"value\": true}}}"u8.ToArray()),
            ("entry not object", "{\"version\": 1, \"entries\": {\"A\": 3}}"u8.ToArray()),
        };
        var data = new TheoryData<string, string, byte[]>();
        foreach (var (what, content) in contents.Concat(plainOnly)) data.Add(Plain, what, content);
        foreach (var (what, content) in contents) data.Add(Protected, what, content);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void An_unreadable_file_is_set_aside_with_one_log_line_and_the_other_store_is_untouched(string kind, string what, byte[] content)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        // The other store saves first, and its bytes are kept to compare later. When it is the
        // protected one, the install key files are covered too.
        var other = new Store(Other(kind), dir.Path, log);
        other.SetInt("Kept", 111);
        other.Flush();
        var otherFiles = dir.Names().ToDictionary(n => n, n => File.ReadAllBytes(dir.File(n)));

        File.WriteAllBytes(dir.File(FileName(kind)), content);
        var store = Open(kind);

        Assert.Equal(0, store.GetInt("TimesStarted", 0));
        // No backup exists in this test, so there is nothing to restore and the store starts
        // empty.
        Assert.Empty(store.Snapshot());
        var line = Assert.Single(log.Lines);
        Assert.Equal("warn", line.Level);
        string corrupt = Assert.Single(dir.Names(), n => n.StartsWith(FileName(kind) + ".corrupt-", StringComparison.Ordinal));
        // The suffix is eight digits, a T, six digits and a Z. SaveFileFuzzTests cuts names at the
        // same marker, so a change to it has to be made there too.
        Assert.Matches(new Regex("^" + Regex.Escape(FileName(kind)) + @"\.corrupt-\d{8}T\d{6}Z$"), corrupt);
        Assert.Contains(dir.File(FileName(kind)), line.Message);
        Assert.Contains(dir.File(corrupt), line.Message);
        Assert.Contains("default values", line.Message);
        Assert.Equal(content, File.ReadAllBytes(dir.File(corrupt))); // set aside, not dropped
        Assert.False(File.Exists(dir.File(FileName(kind))));

        // The other store is not touched, and still reads.
        foreach (var (name, bytes) in otherFiles) Assert.Equal(bytes, File.ReadAllBytes(dir.File(name)));
        // Opening the other store again must give its value and add no line, which the next check
        // confirms.
        Assert.Equal(111, new Store(Other(kind), dir.Path, log).GetInt("Kept", 0));
        Assert.Single(log.Lines);

        // The game goes on and saves normally.
        store.SetInt("TimesStarted", 1);
        // A refused file must not block saving: the new content goes to the normal name, which
        // became free when the old file was set aside.
        Assert.True(store.Flush());
        Assert.Equal(1, Open(kind).GetInt("TimesStarted", 0));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_truncated_file_is_set_aside(string kind)
    {
        var store = Open(kind);
        for (int i = 0; i < 20; i++) store.SetInt("Key" + i, i);
        store.Flush();
        var path = dir.File(FileName(kind));
        var full = File.ReadAllBytes(path);
        // Half of the file is lost, so the JSON has no end. The store was flushed only once, so
        // there is no backup to fall back on.
        File.WriteAllBytes(path, full[..(full.Length / 2)]);

        var again = Open(kind);
        // The stored values run from 0 to 19, so -1 can only be the default. Entries from the
        // intact first half must not be loaded either.
        Assert.Equal(-1, again.GetInt("Key0", -1));
        Assert.Single(log.Lines);
        Assert.Single(dir.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void When_the_backup_is_unreadable_too_the_store_starts_with_defaults(string kind)
    {
        // Both files are written by hand, so the store meets them on its first opening with no
        // earlier save.
        File.WriteAllText(dir.File(FileName(kind)), "nonsense");
        File.WriteAllText(dir.File(FileName(kind) + ".bak"), "{");
        var store = Open(kind);
        Assert.Empty(store.Snapshot());
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains("unreadable too", line);
        Assert.Contains("default values", line);
        Assert.True(File.Exists(dir.File(FileName(kind) + ".bak"))); // left for inspection
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_missing_file_with_a_backup_uses_the_backup(string kind)
    {
        var store = Open(kind);
        store.SetInt("A", 1);
        store.Flush();
        store.SetInt("A", 2);
        store.Flush();
        // The main file held 2 and the backup 1, so the value loaded next tells which of them was
        // read.
        File.Delete(dir.File(FileName(kind)));

        var again = Open(kind);
        Assert.Equal(1, again.GetInt("A", 0));
        Assert.Contains("backup", Assert.Single(log.Lines).Message);
        // Nothing was set since opening; the values taken from the backup are themselves the
        // change that this flush writes to the main file.
        Assert.True(again.Flush());
        Assert.True(File.Exists(dir.File(FileName(kind))));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Read_only_open_creates_and_moves_nothing_and_refuses_writes(string kind)
    {
        string missing = dir.File("nothing-here");
        var empty = Store.OpenReadOnly(kind, missing, log);
        // A missing directory gives an empty store and no log line, as the single line checked
        // further down shows.
        Assert.Empty(empty.Snapshot());
        Assert.False(Directory.Exists(missing));

        File.WriteAllText(dir.File(FileName(kind)), "garbage");
        File.WriteAllText(dir.File(FileName(kind) + ".tmp"), "leftover");
        var store = Store.OpenReadOnly(kind, dir.Path, log);
        Assert.Empty(store.Snapshot());
        // A normal open would set the garbage aside and remove the temporary file; here both must
        // stay under their own names.
        Assert.Equal([FileName(kind), FileName(kind) + ".tmp"], dir.Names());
        Assert.Contains("read-only", Assert.Single(log.Lines).Message);
        Assert.Throws<InvalidOperationException>(() => store.SetInt("A", 1));
        Assert.Throws<InvalidOperationException>(() => store.DeleteKey("A"));
        // Flush does not throw like the two writes above: there is nothing to save, so it
        // succeeds.
        Assert.True(store.Flush());
    }

    /// <summary>
    /// Each of the eight loop bodies writes its own key 2000 times while reading its neighbour's (7
    /// reads T0) and taking snapshots. The store is in memory, so this covers its shared state and
    /// not file access. An exception in a body comes out of Parallel.For and fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_and_writes_from_several_threads_are_safe(string kind)
    {
        var store = new Store(kind, null, log);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 2000; i++)
            {
                store.SetInt($"T{t}", i);
                _ = store.GetInt($"T{(t + 1) % 8}", 0);
                _ = store.Snapshot();
            }
        });
        // A key has one writer, so its last value must be 1999; anything else means that a write
        // was lost.
        for (int t = 0; t < 8; t++) Assert.Equal(1999, store.GetInt($"T{t}", 0));
    }
}
