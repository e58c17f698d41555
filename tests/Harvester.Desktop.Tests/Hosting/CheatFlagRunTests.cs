/*
 * Runs the app in-process twice on one temporary data directory and damages the stored coin value
 * in between. The first headless run creates the stores; the second must report the edit, mark the
 * level's milestone event as fraud and still exit with success. The evidence comes from that
 * directory: the event lines, the log and finally a save dump.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Services.Events;
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Platform.Storage;

namespace Harvester.Desktop.Tests.Hosting;

/// <summary>A run of the executable on a save whose protected values were edited by hand.</summary>
public class CheatFlagRunTests
{
    private static int Run(params string[] args)
    {
        return new HarvesterApp(new StoreSaveDumper()).Run(args, TextWriter.Null, TextWriter.Null);
    }

    [Fact]
    public void A_hand_edited_coin_balance_is_reported_once_and_the_next_milestone_says_fraud()
    {
        using var dir = new TemporaryDirectory();
        Assert.Equal(ExitCodes.Success, Run("--headless", "--max-sim-seconds", "5", "--data-dir", dir.Path));

        string file = dir.File(ProtectedPrefStore.FileName);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var coin = root["entries"]![SavedKeys.Coin]!;
        var bytes = Convert.FromBase64String((string)coin["value"]!);
        // Flipping one bit of the last byte keeps the length and leaves the value valid Base64, so
        // the JSON still parses and only this entry's content is wrong.
        bytes[^1] ^= 0x40;
        coin["value"] = Convert.ToBase64String(bytes);
        File.WriteAllText(file, root.ToJsonString());
        // Drops the first run's events, so that the single matches below count the second run
        // alone.
        File.Delete(dir.File(EventSink.FileName));

        Assert.Equal(ExitCodes.Success, Run("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--max-sim-seconds", "600", "--data-dir", dir.Path));

        var events = File.ReadAllLines(dir.File(EventSink.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Searching the indices instead of the events makes Assert.Single return a position, which
        // the order check below needs.
        int report = Assert.Single(Enumerable.Range(0, events.Count), i =>
            events[i].GetProperty("kind").GetString() == "error"
            && events[i].GetProperty("message").GetString() == "Cheat detected: saved values edited outside the game (Coin)");
        Assert.Equal("warning", events[report].GetProperty("severity").GetString());
        int milestone = Assert.Single(Enumerable.Range(0, events.Count), i =>
            events[i].GetProperty("kind").GetString() == "design"
            && events[i].GetProperty("name").GetString()!.StartsWith("MAF_level_complete_1_isFraud:", StringComparison.Ordinal));
        Assert.Equal("MAF_level_complete_1_isFraud:True", events[milestone].GetProperty("name").GetString());
        // Line position stands for time: the report has to be written before the milestone that
        // depends on it.
        Assert.True(report < milestone);

        string log = File.ReadAllText(dir.File(LogFile.FileName));
        Assert.Single(log.Split('\n'), l => l.Contains("Cheat detection: saved values edited outside the game (Coin)", StringComparison.Ordinal));

        var dump = new StringWriter();
        Assert.Equal(ExitCodes.Success, new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", dir.Path], dump, TextWriter.Null));
        // The dump reads the stores from disk, so this shows that the flag outlived the run.
        Assert.Equal(2, JsonDocument.Parse(dump.ToString()).RootElement.GetProperty("protected").GetProperty(SavedKeys.FraudFlag).GetInt32());
    }
}
