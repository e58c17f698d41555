/*
 * Plays level 1 to its end in a simulated world and follows the results card from the first
 * opening of the map to its dismissal. The crop sale has to come before the level is finished,
 * because the card's coin figure is compared with what that sale earned. Confetti and banner are
 * checked while still in play, then the card, its stars and its order with the coin pop-up. A
 * separate theory pins down the clock format the card uses.
 */
using Harvester.Game.Ads;
using Harvester.Game.Feel;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Tests.Economy;

namespace Harvester.Game.Tests.Flow;

public class LevelResultsTests
{
    [Fact]
    public void A_completed_level_gets_confetti_its_stars_one_by_one_and_its_results_before_the_coin_pop_up()
    {
        var f = new MarketFixture();
        var world = f.World;
        f.Store(37);
        f.DriveIntoGrandMarket();
        world.Frames(150); // 37 crops sold: 111 coins earned in the level
        f.DriveAway();
        var progress = world.Engine.Objects.FindFirst<LevelProgress>()!;
        // Rounding up keeps the harvested share at or above 0.92: a field of 55 gives 50.6, so the
        // counter becomes 51. The two frames after it let the level notice.
        progress.CropCounters[0].CumulativeCount = (int)MathF.Ceiling(progress.FieldCropCount * 0.92f);
        world.Frames(2);

        // In play: the banner, and confetti over it.
        var game = world.Engine.Objects.FindFirst<GameManager>()!;
        Assert.True(game.IsGameFinished);
        Assert.True(game.ProceedNextLevelText!.ActiveSelf);
        var confetti = new List<ConfettiBurst>();
        world.Engine.Objects.FindAll(confetti);
        Assert.Contains(confetti, c => c.IsPlaying && c.PiecesShown > 20);

        // The map's first opening: the results card over the coin pop-up, with what the level brought.
        var menus = world.Engine.Objects.FindFirst<MenuManager>()!;
        menus.MapMenu();
        var sounds = new List<string>();
        world.Frames(1);
        var results = world.Engine.Objects.FindFirst<LevelResults>()!;
        var popUp = menus.Menus[MenuScreen.Map]!.GetComponent<CoinPopUpOnMap>()!.PopUp!;
        Assert.True(results.IsOpen);
        Assert.False(popUp.ActiveSelf);
        Assert.Equal("Level 1 complete!", results.TitleText!.Text);
        Assert.Equal(progress.CurrentTotalHarvestedCropCount.ToString(), results.CropsText!.Text);
        Assert.Equal("111", results.CoinsText!.Text);
        Assert.Equal(LevelResults.Clock(game.Timer), results.TimeText!.Text);
        Assert.Matches(@"^\d+:\d\d$", results.TimeText.Text);

        // Three stars, filled one at a time with a ping each.
        var filled = new List<int>();
        // One-shots are listed per frame, so they are gathered inside the loop. The star count is
        // stored only when it changes; a jump from 1 to 3 would therefore show as a missing 2.
        for (int i = 0; i < 100; i++)
        {
            world.Frames(1);
            foreach (var shot in world.Engine.Audio.OneShotsThisFrame) sounds.Add(shot.Clip.Name);
            if (filled.Count == 0 || filled[^1] != results.StarsFilled) filled.Add(results.StarsFilled);
        }
        Assert.Equal([0, 1, 2, 3], filled);
        Assert.Equal(3, sounds.Count(s => s == "star"));
        Assert.All(results.Stars, s => Assert.Equal(LevelMapEntry.StarOn, s!.Color));

        // Next: the pop-up keeps its text and comes up; the card does not come back.
        results.Next();
        Assert.False(results.IsOpen);
        Assert.True(popUp.ActiveSelf);
        menus.StartGame();
        world.Frames(1);
        menus.MapMenu();
        world.Frames(1);
        Assert.False(results.IsOpen);
    }

    /// <summary>
    /// Part seconds are dropped, not rounded (65.9 gives 1:05), and minutes run past 59 without an
    /// hours field.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(65.9f, "1:05")]
    [InlineData(3600f, "60:00")]
    public void The_time_reads_in_minutes_and_seconds(float seconds, string shown) => Assert.Equal(shown, LevelResults.Clock(seconds));
}
