/*
 * Keeps the game's source folders in layers by reading the source text and reporting each folder
 * that names one not below it. FolderLayers.Edges collects who names whom, and Faults holds those
 * edges against the rows. The first test does this for the real game, and the second for a small
 * made-up tree whose faults are known.
 */
namespace Harvester.Game.Tests;

public class FolderLayersTests
{
    /// <summary>The game's folders, lowest first, as the README draws them: a folder names only folders of lower rows.</summary>
    private static readonly string[][] GameLayers =
    [
        ["Common"],
        ["Saving"],
        ["State"],
        ["Services", "Settings", "Analytics", "Ads", "Feel"],
        ["AntiCheat", "Vehicle"],
        ["Harvest"],
        ["Economy", "Guidance"],
        ["Upgrades"],
        ["PowerUps", "Menus"],
        ["Flow"],
        ["Content"],
        ["Developer", "Autoplay"],
    ];

    [Fact]
    public void Each_folder_of_the_game_names_only_folders_below_it()
    {
        var edges = FolderLayers.Edges(FolderLayers.SourceOf("Harvester.Game"), "Harvester.Game");
        Assert.Contains(edges, e => e.From == "Content" && e.To == "Harvest"); // the reading finds what is there
        var faults = FolderLayers.Faults(edges, GameLayers);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_name_reaching_up_is_found_however_it_is_written()
    {
        using var dir = new TemporaryDirectory();
        void Write(string rel, string text)
        {
            var path = Path.Combine(dir.Path, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Write("Low/Tags.cs", "namespace X.Low;\npublic static class Tags { public const string S = \"High.Builder\"; }\n");
        // High and Top share the highest row, so Mid and Low may name neither.
        Write("High/Builder.cs", "namespace X.High;\npublic static class Builder { public const int N = 1; }\n");
        Write("Mid/ByUsing.cs", "using X.High;\nnamespace X.Mid;\nclass A { }\n");
        // High is reached here without a using, through the shared parent namespace X. The same
        // words inside the string in Tags.cs must not count.
        Write("Low/BySibling.cs", "namespace X.Low;\nclass B { int n = High.Builder.N; }\n");
        Write("Top/Fine.cs", "using X.Low;\nnamespace X.Top;\nclass C { string s = Tags.S; }\n");
        // A global using reaches every folder, so Low is charged with naming Mid, while High and
        // Top may.
        Write("Globals.cs", "global using X.Mid;\n");
        // Nothing under obj is read, so this adds no fault.
        Write("obj/Generated.cs", "using X.Top;\nnamespace X.Low;\n");
        var layers = new[] { new[] { "Low" }, new[] { "Mid" }, new[] { "High", "Top" } };

        var faults = FolderLayers.Faults(FolderLayers.Edges(dir.Path, "X"), layers);

        Assert.Equal(
            [
                "Low names High, which is not below it (Low/BySibling.cs)",
                "Low names Mid, which is not below it (Globals.cs)",
                "Mid names High, which is not below it (Mid/ByUsing.cs)",
            ],
            faults.Select(f => f.Replace(Path.DirectorySeparatorChar, '/')).Order(StringComparer.Ordinal));
    }
}
