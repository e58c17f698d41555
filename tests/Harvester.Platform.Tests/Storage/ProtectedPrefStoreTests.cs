/*
 * Checks the store that keeps integers under string keys in a JSON file, scrambled and tagged with
 * a key made for each install. Most tests follow one path: open a store on a temporary directory,
 * set values, flush, damage the files from outside, then open a second store and check its values,
 * the files and the log. Nothing reaches the disk before Flush, and an open store does not notice
 * edits to its files, so both the flush and the reopening are needed. The cases cover edited
 * entries, a foreign store file, a lost or unreadable install key, and read-only opening.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

public sealed class ProtectedPrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the directory starts empty and
    /// the log starts blank.
    /// </summary>
    private readonly TemporaryDirectory dir = new();
    /// <summary>
    /// Shared by the stores a test opens, including those on a second directory, so a count of
    /// lines covers all of them together.
    /// </summary>
    private readonly MemoryLog log = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Stands for a new launch: the new store knows what was flushed to the directory, not what an
    /// earlier store still holds in memory.
    /// </summary>
    private ProtectedPrefStore Open() => new(dir.Path, log);

    private string ProtectedFile => dir.File(ProtectedPrefStore.FileName);
    /// <summary>
    /// Its backup lies beside it under the same name with ".bak" added; tests that need the key to
    /// be truly gone must remove or replace both.
    /// </summary>
    private string KeyFile => dir.File(ProtectedPrefStore.InstallKeyFileName);

    [Fact]
    public void Values_survive_a_reopen_and_are_not_in_plain_sight_on_disk()
    {
        var store = Open();
        store.SetInt("Coin", 987654321);
        store.SetInt("Capacity", 3);
        // The lowest int checks the sign and the full range; its decimal text is searched for in
        // the file below.
        store.SetInt("Negative", int.MinValue);
        store.SetInt("MAF_level_complete12", 1);
        Assert.Equal(987654321, store.GetInt("Coin", 0)); // visible at once
        Assert.Empty(dir.Names());                        // coalesced until the flush
        Assert.True(store.Flush());
        // The key gets its backup at the first flush. The store file has none yet, as there was no
        // earlier version to keep.
        Assert.Equal([ProtectedPrefStore.InstallKeyFileName, ProtectedPrefStore.InstallKeyFileName + ".bak", ProtectedPrefStore.FileName], dir.Names());

        string text = File.ReadAllText(ProtectedFile);
        Assert.DoesNotContain("987654321", text);
        Assert.DoesNotContain("-2147483648", text);
        // Entry names stay readable in the file; the values are what is hidden. That lets the
        // store name its entries even when it has no key to read them.
        Assert.Contains("\"Coin\"", text);

        var again = Open();
        Assert.Equal(987654321, again.GetInt("Coin", 0));
        Assert.Equal(3, again.GetInt("Capacity", 1));
        Assert.Equal(int.MinValue, again.GetInt("Negative", 0));
        Assert.True(again.HasKey("MAF_level_complete12"));
        // A first start without any files is normal and must not be logged.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Install_key_is_32_random_bytes_and_kept_across_saves()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.Flush();
        byte[] key = Convert.FromBase64String(File.ReadAllText(KeyFile).Trim());
        Assert.Equal(32, key.Length);
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the key file must be
        // readable and writable by its owner and nobody else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        }

        // Saves twice more, once from the same store and once from a reopened one, since each
        // could make a new key by mistake.
        store.SetInt("Coin", 2);
        store.Flush();
        var reopened = Open();
        reopened.SetInt("Coin", 3);
        reopened.Flush();
        Assert.Equal(key, Convert.FromBase64String(File.ReadAllText(KeyFile).Trim()));

        // A second directory must get a different key, which rules out one built into the program.
        using var other = new TemporaryDirectory();
        var otherStore = new ProtectedPrefStore(other.Path, log);
        otherStore.SetInt("Coin", 1);
        otherStore.Flush();
        Assert.NotEqual(key, Convert.FromBase64String(File.ReadAllText(other.File(ProtectedPrefStore.InstallKeyFileName)).Trim()));
    }

    /// <summary>
    /// Both stores live in the same directory, each with its own file. "Shared" is set in both with
    /// different values, so a mix-up shows as 10 in place of 20 or the reverse.
    /// </summary>
    [Fact]
    public void The_two_stores_never_see_each_others_entries()
    {
        var plain = new PrefStore(dir.Path, log);
        var protectedStore = Open();
        plain.SetInt("Coin", 5);
        protectedStore.SetInt("Sound", 0);
        protectedStore.SetInt("Shared", 10);
        plain.SetInt("Shared", 20);

        // Getting the caller's default back shows that the entry is absent here.
        Assert.Equal(-1, protectedStore.GetInt("Coin", -1));
        Assert.False(protectedStore.HasKey("Coin"));
        Assert.Equal(1, plain.GetInt("Sound", 1));
        Assert.False(plain.HasKey("Sound"));
        Assert.Equal(10, protectedStore.GetInt("Shared", 0));
        Assert.Equal(20, plain.GetInt("Shared", 0));

        plain.Flush();
        protectedStore.Flush();
        var plain2 = new PrefStore(dir.Path, log);
        var protected2 = Open();
        Assert.Equal(10, protected2.GetInt("Shared", 0));
        Assert.Equal(20, plain2.GetInt("Shared", 0));
        Assert.False(protected2.HasKey("Coin"));
        Assert.False(plain2.HasKey("Sound"));

        // Not flushed, so this compares the two open stores in memory.
        protected2.DeleteKey("Shared");
        Assert.Equal(20, plain2.GetInt("Shared", 0));
    }

    [Fact]
    public void A_tampered_value_reads_as_default_is_logged_once_and_other_entries_survive()
    {
        var store = Open();
        store.SetInt("Coin", 111);
        store.SetInt("Capacity", 4);
        store.Flush();
        // Read here so the test can check that the log line shows the key neither as Base64 nor as
        // hex.
        byte[] installKey = Convert.FromBase64String(File.ReadAllText(KeyFile).Trim());

        EditEntry("Coin", entry =>
        {
            var bytes = Convert.FromBase64String((string)entry["value"]!);
            // The result is still valid Base64 of the same length, so it must be caught by the
            // integrity check and not by decoding.
            bytes[^1] ^= 0x01; // one bit of the scrambled value
            entry["value"] = Convert.ToBase64String(bytes);
        });

        var again = Open();
        Assert.Equal(0, again.GetInt("Coin", 0));
        // A second default shows that the caller's value is handed back, not a fixed 0.
        Assert.Equal(-7, again.GetInt("Coin", -7));
        Assert.False(again.HasKey("Coin"));
        Assert.Equal(4, again.GetInt("Capacity", 1));
        Assert.True(again.HasKey("Capacity"));

        var line = Assert.Single(log.Lines);
        Assert.Equal("warn", line.Level);
        Assert.Contains("\"Coin\"", line.Message);
        Assert.Contains("integrity", line.Message);
        // The temporary folder's random name may hold any digits; the value must not show outside it.
        string said = line.Message.Replace(dir.Path, "");
        Assert.DoesNotContain("111", said);
        Assert.DoesNotContain(Convert.ToBase64String(installKey), said);
        Assert.DoesNotContain(Convert.ToHexString(installKey), said, StringComparison.OrdinalIgnoreCase);

        // Reads do not log again.
        again.GetInt("Coin", 0);
        again.HasKey("Coin");
        Assert.Single(log.Lines);

        // The snapshot still lists the refused entry, marked unreadable and without a value,
        // although HasKey denies it.
        var entry = Assert.Single(again.Snapshot(), e => e.Key == "Coin");
        Assert.False(entry.IsReadable);
        Assert.Null(entry.Value);
    }

    /// <summary>
    /// Four kinds of damage, one per entry, beside an intact one. Each must cost its own entry and
    /// nothing more.
    /// </summary>
    [Fact]
    public void A_tampered_tag_or_bad_encoding_reads_as_default()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.SetInt("C", 3);
        store.SetInt("D", 4);
        store.SetInt("Good", 5);
        store.Flush();
        // The right length and valid Base64, but not the tag that belongs to the value, so the log
        // must speak of integrity, not of encoding.
        EditEntry("A", e => e["tag"] = Convert.ToBase64String(new byte[32]));
        EditEntry("B", e => e["value"] = "not base64!");
        // Decodes to 3 bytes, where the tag replaced in "A" above has 32.
        EditEntry("C", e => e["tag"] = "AAAA"); // valid base64, wrong length
        EditRoot(root => root["entries"]!["D"] = 4); // hand-written plain number

        var again = Open();
        foreach (string key in new[] { "A", "B", "C", "D" })
        {
            Assert.Equal(-1, again.GetInt(key, -1));
            Assert.False(again.HasKey(key));
        }
        Assert.Equal(5, again.GetInt("Good", 0));
        // One line for each damaged entry, and none for "Good".
        Assert.Equal(4, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal("warn", l.Level));
        Assert.Contains(log.Messages, m => m.Contains("\"A\"") && m.Contains("integrity"));
        Assert.Contains(log.Messages, m => m.Contains("\"B\"") && m.Contains("bad encoding"));
        Assert.Contains(log.Messages, m => m.Contains("\"D\"") && m.Contains("bad encoding"));
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal)); // entries, not the file
    }

    /// <summary>
    /// An entry is bound to its name: the same value and tag pass under "Coin" and fail under
    /// "StrengthLevel".
    /// </summary>
    [Fact]
    public void An_entry_copied_under_another_key_is_detected()
    {
        var store = Open();
        store.SetInt("Coin", 999999);
        store.SetInt("StrengthLevel", 1);
        store.Flush();
        // The clone is needed because a JsonNode can have one parent; assigning the node itself to
        // a second place throws.
        EditRoot(root => root["entries"]!["StrengthLevel"] = root["entries"]!["Coin"]!.DeepClone());

        var again = Open();
        Assert.Equal(999999, again.GetInt("Coin", 0));
        // The copied 999999 must not show. As the default equals the value first saved, HasKey
        // below is what proves that the entry was refused.
        Assert.Equal(1, again.GetInt("StrengthLevel", 1));
        Assert.False(again.HasKey("StrengthLevel"));
        Assert.Contains("\"StrengthLevel\"", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void A_tampered_entry_is_kept_on_disk_until_it_is_written_again()
    {
        var store = Open();
        store.SetInt("Coin", 50);
        store.SetInt("Capacity", 2);
        store.Flush();
        EditEntry("Coin", e => e["tag"] = Convert.ToBase64String(new byte[32]));
        // Taken after the edit and in compact form, so the later comparison does not depend on how
        // the file is indented.
        string tampered = JsonNode.Parse(File.ReadAllText(ProtectedFile))!["entries"]!["Coin"]!.ToJsonString();

        var again = Open();
        // Changes another entry, so the flush rewrites the file and has to carry the refused
        // "Coin" along unchanged.
        again.SetInt("Capacity", 3);
        again.Flush();
        Assert.Equal(tampered, JsonNode.Parse(File.ReadAllText(ProtectedFile))!["entries"]!["Coin"]!.ToJsonString());

        // A new value replaces the refused entry and is visible at once, before the flush.
        again.SetInt("Coin", 60);
        Assert.True(again.HasKey("Coin"));
        again.Flush();
        var third = Open();
        Assert.Equal(60, third.GetInt("Coin", 0));
        Assert.Equal(3, third.GetInt("Capacity", 1));
        Assert.Single(log.Lines); // only the first open complained
    }

    [Fact]
    public void A_store_that_fails_entirely_with_the_key_is_set_aside_not_overwritten()
    {
        var store = Open();
        store.SetInt("Coin", 111);
        store.SetInt("SpeedLevel", 5);
        store.Flush();
        byte[] written = File.ReadAllBytes(ProtectedFile);
        string otherKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) + "\n";
        // Key and backup get the same well-formed but wrong key, so the backup cannot rescue the
        // store.
        File.WriteAllText(KeyFile, otherKey);
        File.WriteAllText(KeyFile + ".bak", otherKey);

        var again = Open();
        Assert.Equal(0, again.GetInt("Coin", 0));
        Assert.Equal(1, again.GetInt("SpeedLevel", 1));
        Assert.False(again.HasKey("Coin"));
        // The file is set aside as a whole before any entry is judged: no entry counts as edited.
        Assert.Contains("belongs to another install key", Assert.Single(log.Messages));
        Assert.Contains(".corrupt-", log.Lines[0].Message);
        // Matters to callers: a store from another install must not be reported as entries edited
        // by the player.
        Assert.Empty(again.TamperedKeys);
        string aside = Assert.Single(dir.Names(), n => n.StartsWith(ProtectedPrefStore.FileName + ".corrupt-", StringComparison.Ordinal));
        Assert.Equal(written, File.ReadAllBytes(dir.File(aside)));

        // The store is usable again at once, and the new file must leave the one set aside
        // untouched.
        again.SetInt("Coin", 7);
        Assert.True(again.Flush());
        Assert.Equal(written, File.ReadAllBytes(dir.File(aside)));
        Assert.Equal(7, Open().GetInt("Coin", 0));
    }

    /// <summary>
    /// The second flush moves the first version into the backup, so the value to come back is 100,
    /// not the latest 200.
    /// </summary>
    [Fact]
    public void A_store_that_fails_with_the_key_falls_back_to_a_backup_that_passes()
    {
        var store = Open();
        store.SetInt("Coin", 100);
        store.Flush();
        store.SetInt("Coin", 200);
        store.Flush();
        // Another install's file copied over this one: every entry fails, the backup is still ours.
        using var other = new TemporaryDirectory();
        var foreign = new ProtectedPrefStore(other.Path, log);
        foreign.SetInt("Coin", 999999);
        foreign.Flush();
        File.Copy(other.File(ProtectedPrefStore.FileName), ProtectedFile, overwrite: true);
        // The foreign store writes to the same log, so the check below skips the lines up to here.
        int before = log.Lines.Count;

        var again = Open();
        Assert.Equal(100, again.GetInt("Coin", 0));
        Assert.Contains(log.Messages.Skip(before), m => m.Contains("using the values of its backup"));
        // Nothing was set since the opening, yet the flush must succeed and the next launch must
        // still read 100.
        Assert.True(again.Flush());
        Assert.Equal(100, Open().GetInt("Coin", 0));
    }

    /// <summary>Every way of losing install.key: with its backup nothing is lost; without, the entries are kept aside.</summary>
    [Theory]
    [InlineData("deleted")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    public void A_damaged_or_missing_install_key_is_restored_from_its_backup(string damage)
    {
        var store = Open();
        store.SetInt("Coin", 111);
        store.SetInt("SpeedLevel", 5);
        store.Flush();
        string goodKey = File.ReadAllText(KeyFile);
        // Damages the key file alone and leaves its backup good.
        Damage(KeyFile, damage, goodKey);

        var again = Open();
        Assert.Equal(111, again.GetInt("Coin", 0));
        Assert.Equal(5, again.GetInt("SpeedLevel", 1));
        var line = Assert.Single(log.Lines);
        Assert.Equal("warn", line.Level);
        Assert.Contains("backup", line.Message);
        Assert.DoesNotContain(goodKey.Trim(), line.Message);

        again.SetInt("Coin", 112);
        Assert.True(again.Flush());
        // The flush must leave the old key in the key file, character for character. A new key
        // there would make the saved entries unreadable.
        Assert.Equal(goodKey, File.ReadAllText(KeyFile));
        Assert.Equal(112, Open().GetInt("Coin", 0));
    }

    /// <summary>
    /// Without key and backup the values are lost to the game, but the file is kept aside byte for
    /// byte and the store starts afresh.
    /// </summary>
    [Theory]
    [InlineData("deleted")]
    [InlineData("empty")]
    [InlineData("truncated")]
    public void Without_any_good_key_the_entries_are_set_aside_and_a_new_key_is_made(string damage)
    {
        var store = Open();
        store.SetInt("Coin", 111);
        store.SetInt("SpeedLevel", 5);
        store.Flush();
        byte[] written = File.ReadAllBytes(ProtectedFile);
        string goodKey = File.ReadAllText(KeyFile);
        Damage(KeyFile, damage, goodKey);
        File.Delete(KeyFile + ".bak");

        var again = Open();
        Assert.Equal(0, again.GetInt("Coin", 0));
        Assert.False(again.HasKey("SpeedLevel"));
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains(KeyFile, line);
        // The names can be listed without a key because they are in plain text in the file.
        Assert.Contains("Coin, SpeedLevel", line);
        Assert.Contains("new install key", line);
        Assert.DoesNotContain(goodKey.Trim(), line);
        string aside = Assert.Single(dir.Names(), n => n.StartsWith(ProtectedPrefStore.FileName + ".corrupt-", StringComparison.Ordinal));
        Assert.Equal(written, File.ReadAllBytes(dir.File(aside)));

        again.SetInt("Coin", 7);
        Assert.True(again.Flush());
        Assert.Equal(7, Open().GetInt("Coin", 0));
    }

    /// <summary>
    /// A key that cannot be read may still be good, unlike one that is missing or malformed. Making
    /// a new one could cost the player the saved values, so the store refuses to write instead.
    /// </summary>
    [Fact]
    public void An_install_key_that_exists_but_cannot_be_read_is_never_replaced_and_blocks_writes()
    {
        var store = Open();
        store.SetInt("Coin", 111);
        store.Flush();
        byte[] written = File.ReadAllBytes(ProtectedFile);
        File.Delete(KeyFile);
        // A directory under the key's name makes the path exist while reading it as a file fails.
        Directory.CreateDirectory(KeyFile); // opening it for reading fails, as with missing permissions
        File.Delete(KeyFile + ".bak");

        var again = Open();
        Assert.Equal(0, again.GetInt("Coin", 0));
        Assert.NotNull(again.WriteBlockedReason);
        Assert.Contains(KeyFile, again.WriteBlockedReason);
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains("never replaced", line);

        again.SetInt("Coin", 5);
        // Tried twice, because a blocked store must keep refusing without logging the reason
        // again.
        Assert.False(again.Flush());
        Assert.False(again.Flush());
        Assert.True(Directory.Exists(KeyFile));
        Assert.Equal(written, File.ReadAllBytes(ProtectedFile));
        Assert.Single(log.Lines); // said once
    }

    /// <summary>
    /// The backup key is enough to read with, but it does not lift the block on writing while the
    /// key file itself cannot be read.
    /// </summary>
    [Fact]
    public void An_unreadable_install_key_with_a_good_backup_still_shows_the_values_but_writes_nothing()
    {
        var store = Open();
        store.SetInt("Coin", 111);
        store.Flush();
        byte[] written = File.ReadAllBytes(ProtectedFile);
        File.Delete(KeyFile);
        Directory.CreateDirectory(KeyFile);

        var again = Open();
        Assert.Equal(111, again.GetInt("Coin", 0));
        again.SetInt("Coin", 112);
        Assert.False(again.Flush());
        Assert.Equal(written, File.ReadAllBytes(ProtectedFile));
        Assert.True(Directory.Exists(KeyFile));
    }

    /// <summary>
    /// Brings the key file into the state named by the label. A label without a case of its own,
    /// such as "garbage", gets the raw bytes of the default branch.
    /// </summary>
    private static void Damage(string path, string damage, string goodKey)
    {
        switch (damage)
        {
            case "deleted": File.Delete(path); break;
            case "empty": File.WriteAllText(path, ""); break;
            // 32 bytes take 44 Base64 characters; the first 20 are still valid Base64 but give 15
            // bytes, so the length has to be checked too.
            case "truncated": File.WriteAllText(path, goodKey[..20]); break;
            default: File.WriteAllBytes(path, [0xFF, 0x00, 0x13, 0x37]); break;
        }
    }

    /// <summary>
    /// Where a normal open would set the store aside and make a new key, a read-only one reports
    /// the problem and leaves the directory as it was.
    /// </summary>
    [Fact]
    public void Read_only_open_without_install_key_creates_nothing_and_reports_entries_as_undecodable()
    {
        var store = Open();
        store.SetInt("Coin", 111);
        store.Flush();
        File.Delete(KeyFile);
        File.Delete(KeyFile + ".bak");
        string[] before = dir.Names();

        var readOnly = ProtectedPrefStore.OpenReadOnly(dir.Path, log);
        Assert.Equal(before, dir.Names());
        Assert.False(readOnly.HasKey("Coin"));
        var entry = Assert.Single(readOnly.Snapshot());
        Assert.Equal("Coin", entry.Key);
        Assert.False(entry.IsReadable);
        Assert.Contains("install key", entry.Problem);
        Assert.Contains("read-only", Assert.Single(log.Lines).Message);
        // Setting a value is a caller's mistake here and throws, while Flush has nothing to write
        // and reports success.
        Assert.Throws<InvalidOperationException>(() => readOnly.SetInt("Coin", 1));
        Assert.True(readOnly.Flush());
        Assert.Equal(before, dir.Names());
    }

    /// <summary>
    /// A missing key is worth a warning when there are entries it should read; with no store file
    /// there is nothing to report.
    /// </summary>
    [Fact]
    public void Read_only_open_of_an_empty_directory_creates_nothing_and_logs_nothing()
    {
        var readOnly = ProtectedPrefStore.OpenReadOnly(dir.Path, log);
        Assert.Empty(readOnly.Snapshot());
        Assert.Empty(dir.Names());
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The entry must exist in the flushed file and be a JSON object, otherwise the edit throws and
    /// the test fails early.
    /// </summary>
    private void EditEntry(string key, Action<JsonObject> edit) => EditRoot(root => edit(root["entries"]![key]!.AsObject()));

    /// <summary>
    /// Rewrites the whole file behind the store's back, so flush before and reopen after. The
    /// layout may change, which must not harm the entries left alone.
    /// </summary>
    private void EditRoot(Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(ProtectedFile))!;
        edit(root);
        File.WriteAllText(ProtectedFile, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
