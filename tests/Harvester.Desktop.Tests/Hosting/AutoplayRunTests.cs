using System.Text.Json;
using System.Text.RegularExpressions;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Game.Flow;

namespace Harvester.Desktop.Tests.Hosting;

/// <summary>The executable's autoplay run: the command line reaches the bot, and the run ends and saves as asked.</summary>
public partial class AutoplayRunTests
{
    [Fact]
    public void A_headless_autoplay_run_plays_the_levels_asked_for_and_saves_the_progress_and_the_coins()
    {
        using var dir = new TemporaryDirectory();

        int code = new HarvesterApp(new StoreSaveDumper()).Run(
            ["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--max-sim-seconds", "600", "--data-dir", dir.Path],
            TextWriter.Null, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        string log = File.ReadAllText(dir.File(LogFile.FileName));
        Assert.Contains("Autoplay: 1 level(s) played; ending the run.", log);
        // The soak reads these lines: one per level left, one at the end.
        Assert.Matches(@"Memory after 1 levels: peak [0-9.]+ MiB, now [0-9.]+ MiB, managed after a full collection [0-9.]+ MiB\.", log);
        Assert.Contains("Memory at the end, after 2 levels started: peak ", log);
        var done = LevelDone().Match(log);
        Assert.True(done.Success, "the bot logged no finished level");
        int harvested = int.Parse(done.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

        var output = new StringWriter();
        Assert.Equal(ExitCodes.Success, new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", dir.Path], output, TextWriter.Null));
        using var dump = JsonDocument.Parse(output.ToString());
        var saved = dump.RootElement.GetProperty("protected");
        Assert.Equal(1, saved.GetProperty("FinishedLevel").GetInt32());
        Assert.Equal(2, saved.GetProperty("CurrentScene").GetInt32());
        // Every crop sold for 3 coins, and the level's bonus collected on the map, less what the bot spent in the upgrade shop.
        int spent = 0;
        foreach (Match m in Bought().Matches(log)) spent += int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var bonus = Bonus().Matches(log);
        Assert.Single(bonus);
        int collected = int.Parse(bonus[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(100, collected);
        Assert.Equal(3 * harvested + collected - spent, saved.GetProperty("Coin").GetInt32());
    }

    [GeneratedRegex(@"Autoplay: bought .+ for ([0-9]+) coins\.")]
    private static partial Regex Bought();

    [GeneratedRegex(@"Autoplay: collected the level bonus of ([0-9]+) coins\.")]
    private static partial Regex Bonus();

    [GeneratedRegex(@"Autoplay: level 1 done in [0-9.]+ s of play, ([0-9]+) of")]
    private static partial Regex LevelDone();
}
