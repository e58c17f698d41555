/*
 * Specifies PrefStore, a key-value store whose int, float and string entries live in memory until
 * Flush writes them to a JSON file. Tests about the file use Open, which builds a store on a
 * temporary directory; calling it again after a flush reads back what was written. Tests about
 * values alone pass a null directory and never flush. Defaults passed to the getters differ from
 * the stored value wherever a missing entry must not pass for a found one.
 */
using System.Text.Json;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

public sealed class PrefStoreTests : IDisposable
{
    private readonly TemporaryDirectory dir = new();
    private readonly MemoryLog log = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Returns a new store each time, so a second call sees only what an earlier store has flushed,
    /// not its unsaved values.
    /// </summary>
    private PrefStore Open() => new(dir.Path, log);

    // The int side all stores share is in StoreCasesTests; here, what only this store has.
    [Fact]
    public void Fresh_store_returns_float_and_string_defaults_and_reads_do_not_create_entries()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("TimesStarted", 0));
        Assert.Equal(1, store.GetInt("Sound", 1));
        Assert.Equal(0f, store.GetFloat("CumulativePlaytime", 0f));
        Assert.Equal("NOT AVAILABLE", store.GetString("UADebug", "NOT AVAILABLE"));
        Assert.Null(store.GetString("Nothing", null));

        Assert.False(store.HasKey("TimesStarted"));
        Assert.False(store.HasKey("Sound"));
        Assert.False(store.HasKey("UADebug"));
        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        // With nothing changed, Flush still reports success but creates no file, as the empty
        // directory shows.
        Assert.True(store.Flush());
        Assert.Empty(dir.Names());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Writes_are_visible_at_once_and_keys_are_case_sensitive()
    {
        var store = new PrefStore(null, log);
        store.SetInt("Sound", 0);
        Assert.Equal(0, store.GetInt("Sound", 1));
        // "sound" falls back to the default 1 although "Sound" holds 0, so the two spellings are
        // separate keys.
        Assert.Equal(1, store.GetInt("sound", 1));
        Assert.False(store.HasKey("SOUND"));
        store.SetInt("Sound", 1);
        Assert.Equal(1, store.GetInt("Sound", 7));
    }

    [Fact]
    public void Values_are_typed_by_the_operation()
    {
        var store = new PrefStore(null, log);
        store.SetInt("A", 5);
        // No conversion takes place: the stored int 5 is not read as 5f, and the caller gets its
        // default. HasKey ignores the type and still finds the entry.
        Assert.Equal(-1f, store.GetFloat("A", -1f));
        Assert.Equal("d", store.GetString("A", "d"));
        Assert.True(store.HasKey("A"));

        store.SetFloat("A", 2.5f); // a write with another type replaces the entry and its type
        Assert.Equal(-1, store.GetInt("A", -1));
        Assert.Equal(2.5f, store.GetFloat("A", 0f));

        store.SetString("A", "5");
        // Text that looks like a number is not parsed either.
        Assert.Equal(-1, store.GetInt("A", -1));
        Assert.Equal(-1f, store.GetFloat("A", -1f));
        Assert.Equal("5", store.GetString("A", null));

        // Three writes of different types leave one entry, so a key has a single value and type,
        // those of the last write.
        var entry = Assert.Single(store.Snapshot());
        Assert.Equal(new PrefEntry("A", PrefKind.String, "5"), entry);
    }

    [Fact]
    public void Values_survive_a_reopen_bit_exact()
    {
        // Values a text format loses easily: negative zero, NaN, both infinities, the largest and
        // the smallest positive float, and 0.1, which has no exact binary form.
        float[] floats = [0.1f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.Epsilon, 2f, -123.456f];
        var store = Open();
        store.SetInt("Max", int.MaxValue);
        store.SetInt("Min", int.MinValue);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("F" + i, floats[i]);
        store.SetString("StartDate", "638712345678901234");
        store.SetString("Text", "Hasat \"ğüşıöç\" \n\t\\ 🌽 <>&");
        store.SetString("Empty", "");
        Assert.True(store.Flush());

        var again = Open();
        Assert.Equal(int.MaxValue, again.GetInt("Max", 0));
        Assert.Equal(int.MinValue, again.GetInt("Min", 0));
        for (int i = 0; i < floats.Length; i++)
        {
            // Compares bits because ordinary equality hides errors here: -0f == 0f is true and NaN
            // == NaN is false. The default 99f is not in the list, so a missing key fails too.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("F" + i, 99f)));
        }
        Assert.Equal("638712345678901234", again.GetString("StartDate", null));
        Assert.Equal("Hasat \"ğüşıöç\" \n\t\\ 🌽 <>&", again.GetString("Text", null));
        // An empty string counts as a stored value, so the default "x" is not used.
        Assert.Equal("", again.GetString("Empty", "x"));
        Assert.True(again.HasKey("Empty"));
        // Loading does not count as a change, so a store just opened has nothing to save.
        Assert.False(again.IsDirty);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void File_is_readable_json_with_sorted_typed_entries()
    {
        var store = Open();
        store.SetString("b", "x");
        store.SetInt("a", 2);
        store.SetFloat("C", 3f);
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File(PrefStore.FileName)));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var entries = doc.RootElement.GetProperty("entries");
        // Keys are ordered by character code, which puts capitals before small letters: C, a, b. A
        // sort by language rules would give a, b, C.
        Assert.Equal(["C", "a", "b"], entries.EnumerateObject().Select(p => p.Name));
        Assert.Equal("int", entries.GetProperty("a").GetProperty("type").GetString());
        Assert.Equal(2, entries.GetProperty("a").GetProperty("value").GetInt32());
        Assert.Equal("float", entries.GetProperty("C").GetProperty("type").GetString());
        // The raw text is checked because a parsed number would not tell 3 from 3.0.
        Assert.Equal("3.0", entries.GetProperty("C").GetProperty("value").GetRawText());
        Assert.Equal("x", entries.GetProperty("b").GetProperty("value").GetString());
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetInt("TimesStarted", 1);
        store.Flush();
        // The first save has no earlier file to keep, so no backup appears yet.
        Assert.Equal([PrefStore.FileName], dir.Names());

        store.SetInt("TimesStarted", 2);
        store.Flush();
        Assert.Equal([PrefStore.FileName, PrefStore.FileName + ".bak"], dir.Names());
        // The backup is one save behind: it holds 1 while the main file holds 2.
        Assert.Equal(1, ReadIntFrom(dir.File(PrefStore.FileName + ".bak"), "TimesStarted"));
        Assert.Equal(2, ReadIntFrom(dir.File(PrefStore.FileName), "TimesStarted"));
    }

    [Fact]
    public void Null_string_is_stored_as_empty_and_unpaired_surrogates_as_replacement_characters()
    {
        var store = Open();
        store.SetString("Null", null);
        store.SetString("Broken", "a\ud800b");
        Assert.Equal("", store.GetString("Null", "x"));
        // The lone surrogate is replaced when the value is set, so the store gives the same text
        // before the flush as after a reopen.
        Assert.Equal("a\uFFFDb", store.GetString("Broken", null));
        store.Flush();
        Assert.Equal("a\uFFFDb", Open().GetString("Broken", null));
        // Keys are stricter than values: an unpaired surrogate in a key is refused with an
        // exception, not replaced.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\udc00", 1));
    }

    [Fact]
    public void Snapshot_lists_entries_with_types_sorted_by_key()
    {
        var store = new PrefStore(null, log);
        store.SetString("StartDate", "638");
        store.SetInt("TimesStarted", 2);
        store.SetFloat("CumulativePlaytime", 1.5f);
        // Entries were set in another order (StartDate, TimesStarted, CumulativePlaytime), so the
        // order shown comes from sorting by key.
        Assert.Equal(
            [
                new PrefEntry("CumulativePlaytime", PrefKind.Float, 1.5f),
                new PrefEntry("StartDate", PrefKind.String, "638"),
                new PrefEntry("TimesStarted", PrefKind.Int, 2),
            ],
            store.Snapshot());
    }

    /// <summary>
    /// Parses the file directly instead of opening a store, so the backup can be read under its own
    /// name and the check does not depend on the store's loading. A missing key throws and fails
    /// the test.
    /// </summary>
    private static int ReadIntFrom(string path, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("entries").GetProperty(key).GetProperty("value").GetInt32();
    }
}
