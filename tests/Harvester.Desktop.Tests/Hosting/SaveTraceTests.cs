using System.Text.Json;
using System.Text.Json.Nodes;
using Harvester.Desktop.Saves;
using Harvester.Game.Flow;

namespace Harvester.Desktop.Tests.Hosting;

/// <summary>A real run traced moment by moment: each moment written holds the live coin balance, and the stores
/// left on disk are the last moment traced.</summary>
public class SaveTraceTests
{
    [Fact]
    public void Every_save_moment_of_a_played_level_holds_the_balance_and_the_disk_ends_on_the_last_one()
    {
        using var dir = new TemporaryDirectory();
        string trace = dir.File("trace.jsonl");

        // Each frame waits for the writer: every moment is written by itself, however busy the machine.
        int code = new HarvesterApp(new StoreSaveDumper()) { SettleSavesEachFrame = true }.Run(
            ["--headless", "--autoplay", "--levels", "1", "--seed", "3", "--max-sim-seconds", "600", "--ads", "unavailable",
             "--network", "online", "--data-dir", dir.Path, "--trace-saves", trace],
            TextWriter.Null, TextWriter.Null);
        Assert.Equal(ExitCodes.Success, code);

        var moments = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.True(moments.Count > 10, $"only {moments.Count} save moments in a level");
        var withBalance = moments.Where(m => m.ContainsKey("coinBalance")).ToList();
        Assert.Contains(withBalance, m => m["coinBalance"]!.GetValue<int>() > 0);
        Assert.All(withBalance, m => Assert.Equal(m["coinBalance"]!.GetValue<int>(), m["protected"]!["Coin"]?.GetValue<int>() ?? 0));

        var output = new StringWriter();
        Assert.Equal(ExitCodes.Success, new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", dir.Path], output, TextWriter.Null));
        var last = moments[^1];
        last.Remove("coinBalance");
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(output.ToString()), last), $"on disk {output} but last traced {last.ToJsonString()}");
    }
}
