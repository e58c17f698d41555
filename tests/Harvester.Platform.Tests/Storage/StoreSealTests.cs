using System.Text.Json.Nodes;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>The seal over the whole protected file and its moment number: entries that each pass their own check
/// can still not be removed, added or put back from an older save unseen, while the game's own fall-backs and the
/// files of older builds never count as edits.</summary>
public sealed class StoreSealTests : IDisposable
{
    private readonly TemporaryDirectory dir = new();
    private MemoryLog log = new();

    public StoreSealTests()
    {
        // Three save moments: 1000 coins and the flag, then 1200 (the backup keeps 1000), then a plain change alone.
        var stores = Open();
        stores.ProtectedPrefs.SetInt("Coin", 1000);
        stores.ProtectedPrefs.SetInt("SpeedLevel", 3);
        stores.ProtectedPrefs.SetInt("FraudFlag", 1);
        stores.Prefs.SetInt("Sound", 1);
        Assert.True(stores.Save(urgent: true));
        stores.ProtectedPrefs.SetInt("Coin", 1200);
        Assert.True(stores.Save(urgent: true));
        stores.Prefs.SetInt("Sound", 0);
        Assert.True(stores.Save(urgent: true));
        log = new MemoryLog();
    }

    public void Dispose() => dir.Dispose();

    private SavedStores Open() => SavedStores.Open(dir.Path, log, StoreDisk.Real);

    private string Protected => dir.File(ProtectedPrefStore.FileName);
    private string Backup => Protected + ".bak";

    private static JsonNode Read(string path) => JsonNode.Parse(File.ReadAllText(path))!;

    private void Edit(Action<JsonObject> edit)
    {
        var root = Read(Protected).AsObject();
        edit(root);
        File.WriteAllText(Protected, root.ToJsonString());
    }

    public static TheoryData<string> Edits => new()
    {
        "FraudFlag removed",
        "Coin copied back from the backup",
        "the backup copied over the file",
        "the seal and the moment removed",
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_of_entries_that_each_pass_is_found_and_the_values_that_pass_are_kept(string edit)
    {
        switch (edit)
        {
            case "FraudFlag removed":
                Edit(root => root["entries"]!.AsObject().Remove("FraudFlag"));
                break;
            case "Coin copied back from the backup":
                var older = Read(Backup)["entries"]!["Coin"]!.DeepClone();
                Edit(root => root["entries"]!["Coin"] = older);
                break;
            case "the backup copied over the file":
                File.Copy(Backup, Protected, overwrite: true);
                break;
            case "the seal and the moment removed":
                Edit(root =>
                {
                    root.Remove("seal");
                    root.Remove("moment");
                });
                break;
        }

        var stores = Open();
        var store = stores.ProtectedPrefs;
        Assert.NotNull(store.StoreTampering);
        Assert.Empty(store.TamperedKeys); // every entry passes by itself
        Assert.Equal(3, store.GetInt("SpeedLevel", 1));
        var line = Assert.Single(log.Lines);
        Assert.Equal("warn", line.Level);
        Assert.Contains(Protected, line.Message);
        Assert.DoesNotContain(".corrupt-", string.Join(" ", dir.Names())); // the file is ours: kept, not set aside
        Assert.Contains("protectedTampered", SaveDump.FromDirectory(dir.Path, new MemoryLog()));

        // Written again by the game, the file is whole: the next launch finds nothing.
        store.SetInt("Coin", 5);
        Assert.True(stores.Save(urgent: true));
        log = new MemoryLog();
        Assert.Null(Open().ProtectedPrefs.StoreTampering);
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string> FallBacks => new()
    {
        "the file is missing",
        "the file is torn",
        "a journal stands in",
    };

    [Theory]
    [MemberData(nameof(FallBacks))]
    public void The_games_own_fall_backs_are_never_an_edit(string fallBack)
    {
        switch (fallBack)
        {
            case "the file is missing":
                File.Delete(Protected);
                break;
            case "the file is torn":
                byte[] whole = File.ReadAllBytes(Protected);
                File.WriteAllBytes(Protected, whole[..(whole.Length / 2)]);
                break;
            case "a journal stands in":
                var dying = SavedStores.Open(dir.Path, log, new FaultyDisk { KillAt = 2 }); // after the journal
                dying.ProtectedPrefs.SetInt("Coin", 1300);
                dying.Prefs.SetInt("RotateSpeed", 2);
                Assert.False(dying.Save(urgent: true));
                break;
        }

        var store = Open().ProtectedPrefs;
        Assert.Null(store.StoreTampering);
        Assert.Empty(store.TamperedKeys);
        Assert.Equal(1, store.GetInt("FraudFlag", 0));
        Assert.Equal(fallBack == "a journal stands in" ? 1300 : 1000, store.GetInt("Coin", 0));
    }

    [Fact]
    public void A_file_of_an_older_build_loads_unflagged_and_is_sealed_at_the_next_save()
    {
        // An older build wrote neither the install, the moment nor the seal, and the plain store recorded no moment.
        foreach (string path in new[] { Protected, Backup })
        {
            var root = Read(path).AsObject();
            root.Remove("install");
            root.Remove("moment");
            root.Remove("seal");
            File.WriteAllText(path, root.ToJsonString());
        }
        var plain = Read(dir.File(PrefStore.FileName)).AsObject();
        plain.Remove("protectedMoment");
        File.WriteAllText(dir.File(PrefStore.FileName), plain.ToJsonString());

        var stores = Open();
        Assert.Null(stores.ProtectedPrefs.StoreTampering);
        Assert.Empty(stores.ProtectedPrefs.TamperedKeys);
        Assert.Equal(1200, stores.ProtectedPrefs.GetInt("Coin", 0));
        Assert.Empty(log.Lines);
        Assert.True(stores.Save(urgent: false)); // migrated without a change of the player's
        var sealedFile = Read(Protected);
        Assert.NotNull(sealedFile["seal"]);
        Assert.NotNull(sealedFile["moment"]);
        Assert.NotNull(sealedFile["install"]);
        Assert.Equal(1200, Open().ProtectedPrefs.GetInt("Coin", 0));
        Assert.Empty(log.Lines);
    }
}
