/*
 * Mutates a shortened copy of the built-in level data and checks that the catalogue either refuses
 * it with a message that says where, or returns levels within playable limits. Exceptions other
 * than InvalidDataException fail the test.
 */
using Harvester.Game.Content;
using Harvester.Tests.Fuzzing;

namespace Harvester.Game.Tests.Fuzzing;

public class LevelDataFuzzTests
{
    /// <summary>
    /// Reads the resource embedded in the game's assembly, so the mutations start from the real
    /// data.
    /// </summary>
    private static string BuiltInText()
    {
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(LevelCatalog.ResourceName)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void A_damaged_level_file_is_read_whole_or_refused_with_a_clear_error()
    {
        // Two levels keep each input small; the mutations reach every field of a level all the same.
        var full = System.Text.Json.Nodes.JsonNode.Parse(BuiltInText())!;
        var levels = full["levels"]!.AsArray();
        while (levels.Count > 2) levels.RemoveAt(levels.Count - 1);
        string good = full.ToJsonString();

        var fuzz = new Fuzzer(FuzzBudget.Seed);
        int accepted = 0, refused = 0;
        for (int i = 0; i < FuzzBudget.Inputs; i++)
        {
            string input = fuzz.Mutate(good);
            LevelCatalog catalog;
            try
            {
                catalog = LevelCatalog.Parse(input);
            }
            catch (InvalidDataException e)
            {
                // The message has to begin with the whole data or a numbered entry, so a reader
                // can find the damaged place.
                Assert.Matches(@"^(The level data|level entry \d+)", e.Message);
                refused++;
                continue;
            }
            accepted++;
            // A level that is read must be one the game can build and play.
            for (int n = 1; n <= catalog.Count; n++)
            {
                var level = catalog[n];
                // At least one crop is required, and the upper limit keeps a damaged field size
                // from asking for an unbounded number of objects.
                Assert.InRange(level.TotalCrops, 1, LevelCatalog.MaxCropsPerLevel);
                Assert.True(float.IsFinite(level.FieldWidth) && float.IsFinite(level.FieldDepth));
                for (int type = 0; type < 6; type++) Assert.InRange(level.CropsOfType(type), 0, level.TotalCrops);
            }
        }
        // Both counts must be above zero; otherwise one of the branches was never tried.
        Assert.True(accepted > 0 && refused > 0, $"{accepted} read, {refused} refused: the mutations do not reach both paths");
    }
}
