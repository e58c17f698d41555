/*
 * Checks how ProtectedPrefStore treats entries changed on disk behind its back. Each test saves
 * keys through one store, alters or deletes files in the temporary directory, then opens a second
 * store on the same path and reads its TamperedKeys. The directory belongs to the test instance
 * and goes away in Dispose.
 */
using System.Text.Json.Nodes;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

public sealed class TamperedKeysTests : IDisposable
{
    private readonly TemporaryDirectory dir = new();
    private readonly MemoryLog log = new();

    public void Dispose() => dir.Dispose();

    private ProtectedPrefStore SavedWith(params string[] keys)
    {
        var store = new ProtectedPrefStore(dir.Path, log);
        // Values are 100 plus the index, so "Capacity", second in the list, holds 101 and can't be
        // mistaken for the default 0.
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], 100 + i);
        // The flush must succeed before Edit runs, since Edit reads the file from disk.
        Assert.True(store.Flush());
        return store;
    }

    private void Edit(Action<JsonObject> edit)
    {
        string file = dir.File(ProtectedPrefStore.FileName);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        edit(root["entries"]!.AsObject());
        File.WriteAllText(file, root.ToJsonString());
    }

    [Fact]
    public void Entries_edited_outside_the_game_are_listed_at_open_and_only_those()
    {
        var first = SavedWith("Coin", "Capacity", "SpeedLevel", "WidthLevel");
        Assert.Empty(first.TamperedKeys);
        Edit(entries =>
        {
            var bytes = Convert.FromBase64String((string)entries["Coin"]!["value"]!);
            // Flipping one bit leaves valid Base64 of the same length, so only a check of the
            // content can notice it.
            bytes[^1] ^= 0x04;
            entries["Coin"]!["value"] = Convert.ToBase64String(bytes);
            entries["SpeedLevel"] = 9; // a plain number typed in
            // The copied entry is intact in itself; listing it requires the check to cover the key
            // name too.
            entries["WidthLevel"] = entries["Capacity"]!.DeepClone(); // copied from another key
        });

        var again = new ProtectedPrefStore(dir.Path, log);
        Assert.Equal(["Coin", "SpeedLevel", "WidthLevel"], again.TamperedKeys.Order(StringComparer.Ordinal));
        Assert.False(again.HasKey("Coin"));
        Assert.Equal(101, again.GetInt("Capacity", 0));

        // Writing an entry again mends it: the next open lists nothing for it.
        again.SetInt("Coin", 5);
        again.SetInt("SpeedLevel", 2);
        again.SetInt("WidthLevel", 3);
        Assert.True(again.Flush());
        Assert.Empty(new ProtectedPrefStore(dir.Path, log).TamperedKeys);
    }

    [Fact]
    public void Entries_that_cannot_be_checked_for_a_lost_install_key_are_not_tampering()
    {
        SavedWith("Coin", "Capacity");
        // The key and its previous good copy are both gone: nothing can check the entries any more.
        File.Delete(dir.File(ProtectedPrefStore.InstallKeyFileName));
        File.Delete(dir.File(ProtectedPrefStore.InstallKeyFileName + ".bak"));
        var again = new ProtectedPrefStore(dir.Path, log);
        Assert.False(again.HasKey("Coin"));
        Assert.Empty(again.TamperedKeys);
    }
}
