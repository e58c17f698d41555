/*
 * Covers the JSON dump of a save directory, which shows plain and protected preferences side by
 * side for reading. The tests fill real stores, flush them and parse or compare the text made from
 * the directory; two also build it from live store objects. Protected entries that cannot be
 * decoded must appear in a section of their own with a reason. Dumping must leave the directory as
 * it was, down to not creating an install key.
 */
using System.Text.Json;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

public sealed class SaveDumpTests : IDisposable
{
    private readonly TemporaryDirectory dir = new();
    private readonly MemoryLog log = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Dump_lists_both_stores_with_decoded_values_and_sorted_keys()
    {
        var plain = new PrefStore(dir.Path, log);
        plain.SetInt("TimesStarted", 2);
        plain.SetString("StartDate", "638712345678901234");
        plain.SetFloat("CumulativePlaytime", 120f);
        plain.SetFloat("LTV_richevent", 0.25f);
        var protectedStore = new ProtectedPrefStore(dir.Path, log);
        protectedStore.SetInt("Coin", 111);
        protectedStore.SetInt("Capacity", 2);
        plain.Flush();
        protectedStore.Flush();

        string json = SaveDump.FromDirectory(dir.Path, log);
        // The entries were set in another order, so sorting by name is really tested. The types
        // stay visible too: the float 120 prints as 120.0, the int 2 without a fraction, and the
        // string of digits keeps its quotes. Line endings are normalised because those of a raw
        // literal follow the source file.
        Assert.Equal(
            """
            {
              "plain": {
                "CumulativePlaytime": 120.0,
                "LTV_richevent": 0.25,
                "StartDate": "638712345678901234",
                "TimesStarted": 2
              },
              "protected": {
                "Capacity": 2,
                "Coin": 111
              }
            }
            """.ReplaceLineEndings("\n"),
            json.ReplaceLineEndings("\n"));
        Assert.Empty(log.Lines);
        // Dumping the live stores must give the same text as reading the directory back from disk.
        Assert.Equal(json, SaveDump.ToJson(plain, protectedStore));
    }

    [Fact]
    public void Dump_of_a_missing_directory_is_empty_and_creates_nothing()
    {
        string missing = dir.File("none");
        string json = SaveDump.FromDirectory(missing, log);
        using var doc = JsonDocument.Parse(json);
        Assert.Empty(doc.RootElement.GetProperty("plain").EnumerateObject());
        Assert.Empty(doc.RootElement.GetProperty("protected").EnumerateObject());
        // The section for unreadable entries is left out when there are none, not written as an
        // empty object.
        Assert.False(doc.RootElement.TryGetProperty("protectedUnreadable", out _));
        Assert.False(Directory.Exists(missing));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Dump_reports_undecodable_protected_entries_and_creates_no_install_key()
    {
        var protectedStore = new ProtectedPrefStore(dir.Path, log);
        protectedStore.SetInt("Coin", 111);
        protectedStore.SetInt("SpeedLevel", 3);
        protectedStore.Flush();
        // Both copies of the key have to go, since the backup alone would be enough to decode the
        // entries.
        File.Delete(dir.File(ProtectedPrefStore.InstallKeyFileName));
        File.Delete(dir.File(ProtectedPrefStore.InstallKeyFileName + ".bak"));
        string[] before = dir.Names();

        string json = SaveDump.FromDirectory(dir.Path, log);
        Assert.Equal(before, dir.Names());
        using var doc = JsonDocument.Parse(json);
        Assert.Empty(doc.RootElement.GetProperty("protected").EnumerateObject());
        var unreadable = doc.RootElement.GetProperty("protectedUnreadable");
        Assert.Equal(["Coin", "SpeedLevel"], unreadable.EnumerateObject().Select(p => p.Name));
        Assert.Contains("install key", unreadable.GetProperty("Coin").GetString());
        Assert.DoesNotContain("111", json.Replace(dir.Path, "")); // the folder's random name may hold any digits
    }

    [Fact]
    public void Dump_reports_a_tampered_entry_beside_the_good_ones()
    {
        var protectedStore = new ProtectedPrefStore(dir.Path, log);
        protectedStore.SetInt("Coin", 111);
        protectedStore.SetInt("Capacity", 2);
        protectedStore.Flush();
        string path = dir.File(ProtectedPrefStore.FileName);
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        root["entries"]!["Coin"]!["tag"] = Convert.ToBase64String(new byte[32]);
        File.WriteAllText(path, root.ToJsonString());

        using var doc = JsonDocument.Parse(SaveDump.FromDirectory(dir.Path, log));
        Assert.Equal(2, doc.RootElement.GetProperty("protected").GetProperty("Capacity").GetInt32());
        // A failed entry is absent from the normal section. Printing it as 0 would pass a damaged
        // value off as a real one.
        Assert.False(doc.RootElement.GetProperty("protected").TryGetProperty("Coin", out _));
        Assert.Contains("integrity", doc.RootElement.GetProperty("protectedUnreadable").GetProperty("Coin").GetString());
    }

    [Fact]
    public void Dump_writes_non_finite_floats_as_strings()
    {
        // Without a directory the stores are used purely in memory and never flushed, which is
        // enough for ToJson.
        var plain = new PrefStore(null, log);
        plain.SetFloat("N", float.NaN);
        plain.SetFloat("P", float.PositiveInfinity);
        using var doc = JsonDocument.Parse(SaveDump.ToJson(plain, new ProtectedPrefStore(null, log)));
        // JSON has no number form for NaN or infinity, so they must be written as strings for the
        // dump to remain parseable.
        Assert.Equal("NaN", doc.RootElement.GetProperty("plain").GetProperty("N").GetString());
        Assert.Equal("Infinity", doc.RootElement.GetProperty("plain").GetProperty("P").GetString());
    }
}
