/*
 * Checks the power-up points of the built-in level catalog, and that LevelCatalog.Parse rejects
 * malformed points or impossible drop counts with a message naming the problem.
 */
using Harvester.Game.Content;

namespace Harvester.Game.Tests.PowerUps;

public class PowerUpPointsDataTests
{
    [Fact]
    public void Every_built_in_level_has_distinct_points_for_all_its_drops()
    {
        var catalog = LevelCatalog.LoadBuiltIn();
        for (int n = 1; n <= catalog.Count; n++)
        {
            var level = catalog[n];
            Assert.True(level.PowerUpPoints.Length >= level.PowerUpCount && level.PowerUpCount >= 1, $"level {n}");
            // Coordinates are copied into tuples, which compare by value, so two points at the
            // same place count as one.
            var distinct = level.PowerUpPoints.Select(p => (p[0], p[1])).Distinct().Count();
            Assert.Equal(level.PowerUpPoints.Length, distinct);
        }
        Assert.Equal(3, catalog[1].PowerUpCount);
    }

    /// <summary>
    /// Ends inside an open level object, after a comma. Each test row supplies the next property
    /// and the test appends the closing brackets, so the power-up entry is the part that varies.
    /// </summary>
    private const string Head = """{"levels":[{"number":1,"fieldWidth":1,"fieldDepth":1,"start":[0,0],"market":[0,0],"localMarket":[0,0],"finish":[0,0],""";

    [Theory]
    [InlineData(""" "powerUpPoints":[[1,2],[3]] """, "powerUpPoints[1]")]
    [InlineData(""" "powerUpPoints":[[1,2]],"powerUpCount":2 """, "2 power-up drops but has 1 points")]
    [InlineData(""" "powerUpPoints":[[1,2]],"powerUpCount":-1 """, "-1 power-up drops")]
    public void Bad_power_up_points_are_a_clear_error(string entry, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(Head + entry + "}]}"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
