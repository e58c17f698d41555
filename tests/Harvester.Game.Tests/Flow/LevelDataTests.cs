/*
 * Feeds `LevelCatalog.Parse` level data with one thing wrong at a time and expects an
 * `InvalidDataException` whose message names the fault; the built-in levels are then loaded to
 * show that they pass.
 */
using Harvester.Game.Content;

namespace Harvester.Game.Tests.Flow;

public class LevelDataTests
{
    /// <summary>
    /// The place fields without outer braces, to be spliced into a level object. They are valid, so
    /// a case that uses them fails for its patches and nothing else.
    /// </summary>
    private const string Places = """ "fieldWidth":10,"fieldDepth":10,"start":[0,0],"market":[0,0],"localMarket":[0,0],"finish":[0,0] """;
    private const string Patch = """{"type":0,"x":0,"z":0,"cols":2,"rows":2,"spacing":1}""";

    /// <summary>
    /// The 65536 by 65536 patch is chosen for its product, 2 to the power 32, which wraps to 0 in
    /// 32-bit arithmetic and would slip under the crop limit. The 1e30 values are finite floats, so
    /// a test for infinity or NaN alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("""{"levels":[null]}""", "level entry 1 is null")]
    [InlineData("""{"levels":[{"number":1,""" + Places + ""","patches":[null]}]}""", "patch 1: is null")]
    [InlineData("""{"levels":[{"number":1,""" + Places + ""","patches":[]}]}""", "level entry 1 has no crops")]
    [InlineData("""{"levels":[{"number":1,""" + Places + ""","patches":[{"type":6,"x":0,"z":0,"cols":1,"rows":1,"spacing":1}]}]}""", "crop type 6")]
    [InlineData("""{"levels":[{"number":1,""" + Places + ""","patches":[{"type":-1,"x":0,"z":0,"cols":1,"rows":1,"spacing":1}]}]}""", "crop type -1")]
    [InlineData("""{"levels":[{"number":1,""" + Places + ""","patches":[{"type":0,"x":0,"z":0,"cols":65536,"rows":65536,"spacing":1}]}]}""", "more than 200000 crops")]
    [InlineData("""{"levels":[{"number":1,""" + Places + ""","patches":[{"type":0,"x":1e30,"z":0,"cols":1,"rows":1,"spacing":1}]}]}""", "a finite place")]
    [InlineData("""{"levels":[{"number":1,"fieldWidth":1e30,"fieldDepth":10,"start":[0,0],"market":[0,0],"localMarket":[0,0],"finish":[0,0],"patches":[""" + Patch + """]}]}""", "at most 10000 m")]
    [InlineData("""{"levels":[{"number":1,"fieldWidth":10,"fieldDepth":10,"start":[0,-1e30],"market":[0,0],"localMarket":[0,0],"finish":[0,0],"patches":[""" + Patch + """]}]}""", "\"start\" must be a pair")]
    public void A_level_the_game_could_not_build_or_finish_is_a_clear_error(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(json));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_a_clear_error()
    {
        // Made at run time: a lone surrogate in test data would be mended on its way to the test.
        string json = "{\"levels\":[], \"x\":\"" + (char)0xDC00 + "\"}";

        // The text holds a low surrogate with no high one before it, so it cannot be encoded as
        // UTF-8; the caller must still get the same exception type as for other bad data.
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(json));

        Assert.StartsWith("The level data is not valid text", e.Message);
    }

    [Fact]
    public void The_built_in_levels_are_within_the_limits()
    {
        var catalog = LevelCatalog.LoadBuiltIn();
        Assert.Equal(40, catalog.Count);
    }
}
