/*
 * Feeds damaged copies of one healthy saved game to the stores and checks that they open, report
 * and heal. BuildCorpus makes the good bytes once; each case then refills an emptied folder from
 * them, damages one file, sometimes deletes another, and hands the folder to RunCase. RunCase
 * dumps the folder, opens it, saves once and opens it again, in that order, because opening and
 * saving may change files that the earlier steps compare. Choices come from a mutator seeded with
 * the case number, so a reported case can be run again alone. Two smaller tests pin down text that
 * is not valid.
 */
using System.Text.Json;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>
/// The saved files fed a fixed budget of seeded damage: whatever is in them, the stores open without throwing,
/// the dump prints JSON and changes nothing, a file refused is named in the log, and after one save the folder
/// is healthy again with nothing lost of what was loaded.
/// </summary>
public sealed class SaveFileFuzzTests
{
    private const int Cases = 600;

    /// <summary>
    /// The mutator picks from this list by index, so adding or reordering names changes which file
    /// a given case damages. BuildCorpus reads each name but the journal from disk, so a name added
    /// here must exist after two saves.
    /// </summary>
    private static readonly string[] Files =
    [
        PrefStore.FileName, PrefStore.FileName + ".bak",
        ProtectedPrefStore.FileName, ProtectedPrefStore.FileName + ".bak",
        ProtectedPrefStore.InstallKeyFileName, ProtectedPrefStore.InstallKeyFileName + ".bak",
        SaveJournal.FileName,
    ];

    /// <summary>Writes without waiting for the device: the budget goes to inputs, not to fsync.</summary>
    private sealed class QuickDisk : StoreDisk
    {
        /// <summary>
        /// The mode is ignored, so files written here get the platform's default permissions; these
        /// tests can say nothing about file modes.
        /// </summary>
        internal override void WriteDurably(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null) =>
            File.WriteAllBytes(path, content.ToArray());
    }

    [Fact]
    public void Damaged_save_files_never_crash_the_stores_and_one_save_heals_the_folder()
    {
        using var corpus = new TemporaryDirectory();
        var seed = BuildCorpus(corpus.Path);
        var disk = new QuickDisk();
        using var dir = new TemporaryDirectory();
        var failures = new List<string>();

        for (int n = 0; n < Cases && failures.Count < 5; n++)
        {
            // The draws below share one random sequence. Adding, removing or reordering a call to
            // the mutator changes the damage done by a case number reported earlier.
            var mutator = new SaveFileMutator(n);
            foreach (string name in dir.Names()) DeleteEntry(dir.File(name));
            bool withJournal = mutator.Next(3) == 0;
            foreach (var (name, bytes) in seed)
            {
                if (name == SaveJournal.FileName && !withJournal) continue;
                File.WriteAllBytes(dir.File(name), bytes);
            }
            string target = Files[mutator.Next(Files.Length)];
            // In a case without a journal, damaging it would put one back into the folder, so the
            // damage goes to the protected store instead.
            if (target == SaveJournal.FileName && !withJournal) target = ProtectedPrefStore.FileName;
            File.WriteAllBytes(dir.File(target), mutator.Mutate(seed[target]));
            // The second pick may be the damaged file itself or an absent journal; File.Delete
            // does nothing when the file is missing.
            if (mutator.Next(8) == 0) File.Delete(dir.File(Files[mutator.Next(Files.Length)])); // and sometimes one more gone

            try
            {
                string? problem = RunCase(dir, disk);
                if (problem is not null) failures.Add($"case {n} ({target}): {problem}");
            }
            catch (Exception e)
            {
                // An exception is recorded like any other failure, so the run goes on to later
                // cases until five have failed.
                failures.Add($"case {n} ({target}): {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Found by the run above: text the parser lets through that throws when it is read as a string.</summary>
    [Theory]
    [InlineData(PrefStore.FileName, "{\"version\":1,\"entries\":{\"StartDate\":{\"type\":\"string\",\"value\":\"\\uD800\"}}}")]
    [InlineData(PrefStore.FileName, "{\"version\":1,\"entries\":{\"\\uDC00\":{\"type\":\"int\",\"value\":1}}}")]
    [InlineData(ProtectedPrefStore.FileName, "{\"version\":1,\"entries\":{\"Coin\":{\"value\":\"\u00FF\\uD800\",\"tag\":\"x\"}}}")]
    public void A_string_that_is_not_valid_text_makes_the_file_unreadable_not_the_game_crash(string file, string content)
    {
        using var dir = new TemporaryDirectory();
        File.WriteAllText(dir.File(file), content);
        var log = new MemoryLog();
        var stores = SavedStores.Open(dir.Path, log);
        Assert.Empty(stores.Prefs.Snapshot());
        Assert.Empty(stores.ProtectedPrefs.Snapshot());
        Assert.Contains(log.Messages, m => m.Contains(dir.File(file), StringComparison.Ordinal) && m.Contains("not valid text", StringComparison.Ordinal));
    }

    [Fact]
    public void Invalid_utf8_inside_a_string_makes_the_file_unreadable_not_the_game_crash()
    {
        using var dir = new TemporaryDirectory();
        // Built from raw bytes because a C# string would be encoded as valid UTF-8. 0xC3 opens a
        // two-byte sequence, but 0x28 is not a continuation byte.
        byte[] content = [.. "{\"version\":1,\"entries\":{\"Coin\":{\"value\":\""u8, 0xC3, 0x28, .. "\",\"tag\":\"x\"}}}"u8];
        File.WriteAllBytes(dir.File(ProtectedPrefStore.FileName), content);
        var log = new MemoryLog();
        var stores = SavedStores.Open(dir.Path, log);
        Assert.Empty(stores.ProtectedPrefs.Snapshot());
        Assert.Contains(log.Messages, m => m.Contains("not valid text", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns null when the case passes, or a sentence saying what went wrong. Exceptions are left
    /// to the caller, which adds the case number.
    /// </summary>
    private static string? RunCase(TemporaryDirectory dir, StoreDisk disk)
    {
        var before = Contents(dir);
        var dumpLog = new MemoryLog();
        // Parse throws on text that is not JSON, and that is the whole check; the document itself
        // is not needed.
        using (JsonDocument.Parse(SaveDump.FromDirectory(dir.Path, dumpLog))) { }
        if (!Same(before, Contents(dir))) return "the read-only dump changed the folder";

        var log = new MemoryLog();
        var stores = SavedStores.Open(dir.Path, log, disk);
        var plain = stores.Prefs.Snapshot();
        var protectedEntries = stores.ProtectedPrefs.Snapshot();
        // Each key is read as all three types whatever its kind. The results are ignored, since
        // only a throw would count as a failure.
        foreach (var entry in plain)
        {
            stores.Prefs.GetInt(entry.Key, 0);
            stores.Prefs.GetFloat(entry.Key, 0f);
            stores.Prefs.GetString(entry.Key, "");
        }
        foreach (var entry in protectedEntries) stores.ProtectedPrefs.GetInt(entry.Key, 0);

        foreach (string aside in dir.Names().Where(n => n.Contains(".corrupt-", StringComparison.Ordinal)))
        {
            // The part before the marker is the name the file had, so a backup set aside is looked
            // up with its .bak ending.
            string original = aside[..aside.IndexOf(".corrupt-", StringComparison.Ordinal)];
            if (!log.Messages.Any(m => m.Contains(dir.File(original), StringComparison.Ordinal))) return $"{original} was set aside without a log line naming it";
        }

        // One write to each store makes both dirty, so the save has to rewrite both files and not
        // only the damaged one.
        stores.Prefs.SetInt("FuzzWrite", 1);
        stores.ProtectedPrefs.SetInt("FuzzWrite", 2);
        if (!stores.Save(urgent: true)) return $"the save failed: {stores.Problem}";
        // Taken again after the writes, so the comparison below covers the loaded entries and the
        // two new ones.
        plain = stores.Prefs.Snapshot();
        protectedEntries = stores.ProtectedPrefs.Snapshot();

        var healthyLog = new MemoryLog();
        var reopened = SavedStores.Open(dir.Path, healthyLog, disk);
        if (!plain.SequenceEqual(reopened.Prefs.Snapshot())) return "the plain store lost or changed values across a save";
        if (!protectedEntries.SequenceEqual(reopened.ProtectedPrefs.Snapshot())) return "the protected store lost or changed values across a save";
        // Entries found tampered with are kept as found and reported again; nothing else may be wrong any more.
        var unhealthy = healthyLog.Lines.FirstOrDefault(l => l.Level != "info" && !l.Message.Contains("entry \"", StringComparison.Ordinal));
        // With no matching line FirstOrDefault gives a default value, whose Message is null.
        if (unhealthy.Message is not null) return $"still unhealthy after a save: {unhealthy.Message}";
        return null;
    }

    /// <summary>A saved game of both stores with backups, and a journal left by a save moment cut short.</summary>
    private static Dictionary<string, byte[]> BuildCorpus(string path)
    {
        var log = new MemoryLog();
        using var stores = SavedStores.Open(path, log);
        stores.Prefs.SetInt("TimesStarted", 3);
        stores.Prefs.SetFloat("CumulativePlaytime", 1234.5f);
        stores.Prefs.SetString("StartDate", "638700000000000000");
        stores.ProtectedPrefs.SetInt("Coin", 1500);
        stores.ProtectedPrefs.SetInt("StrengthLevel", 3);
        Assert.True(stores.Save(urgent: true));
        // The second save gives the store files their backups: those hold 1500 coins and the main
        // files 1200.
        stores.Prefs.SetInt("RotateSpeed", 2);
        stores.ProtectedPrefs.SetInt("Coin", 1200);
        Assert.True(stores.Save(urgent: true));

        // Read before the interrupted save below, so the corpus pairs finished store files with a
        // journal that is one moment ahead of them.
        var files = Files.Where(n => n != SaveJournal.FileName).ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(path, n)));
        // Operations count from 0, so 0 and 1 go through and the journal is in place, while the
        // store files still hold 1200 coins and rotation 2.
        var dying = SavedStores.Open(path, log, new FaultyDisk { KillAt = 2 }); // after the journal's write and rename
        dying.Prefs.SetInt("RotateSpeed", 3);
        dying.ProtectedPrefs.SetInt("Coin", 600);
        dying.Save(urgent: true);
        files[SaveJournal.FileName] = File.ReadAllBytes(Path.Combine(path, SaveJournal.FileName));
        Assert.DoesNotContain(log.Lines, l => l.Level != "info" && !l.Message.Contains("killed", StringComparison.Ordinal));
        return files;
    }

    /// <summary>
    /// A directory is recorded as null, so its presence is compared but not what is in it.
    /// </summary>
    private static Dictionary<string, byte[]?> Contents(TemporaryDirectory dir) =>
        dir.Names().ToDictionary(n => n, n => File.Exists(dir.File(n)) ? File.ReadAllBytes(dir.File(n)) : null);

    /// <summary>
    /// Equal counts, plus each name of one side found in the other, mean that both hold the same
    /// names.
    /// </summary>
    private static bool Same(Dictionary<string, byte[]?> a, Dictionary<string, byte[]?> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var other) && (p.Value is null ? other is null : other is not null && p.Value.AsSpan().SequenceEqual(other)));

    private static void DeleteEntry(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
    }
}
