/*
 * Checks the text of countdowns at their end, first through the formatting function alone and then
 * through live labels. The live cases start an offer or a power-up, shorten its timer to 0.05
 * seconds and let RunOut record the label after each frame. Both kinds of label must give the same
 * sequence, ending in an empty text.
 */
using Harvester.Game.Economy;
using Harvester.Game.PowerUps;
using Harvester.Game.Tests.PowerUps;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Economy;

/// <summary>Countdown labels run down to 00:00 and then clear, never showing the timer's overshoot below zero.</summary>
public class CountdownLabelTests
{
    /// <summary>
    /// Fractions of a second are dropped, so 299.99 gives 04:59 and 0.05 already gives 00:00.
    /// Negative values and NaN give 00:00 too.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(-59.5f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    [InlineData(299.99f, "04:59")]
    [InlineData(61f, "01:01")]
    public void The_label_of_a_time_left_stops_at_00_00(float seconds, string expected) =>
        Assert.Equal(expected, Countdown.MinutesSeconds(seconds));

    /// <summary>Every text the label shows, frame by frame, until it clears.</summary>
    private static List<string> RunOut(GameWorld world, TextLabel label)
    {
        var shown = new List<string>();
        // The limit of 20 frames ends the loop if the label never clears; the list then fails the
        // comparison. The clearing empty text is itself recorded.
        for (int i = 0; i < 20; i++)
        {
            world.Frames(1);
            shown.Add(label.Text);
            if (label.Text == "") break;
        }
        return shown;
    }

    [Fact]
    public void The_sell_more_countdown_ends_on_00_00()
    {
        var f = new MarketFixture();
        var offer = f.World.Engine.Objects.FindFirst<SellMoreOffer>()!;
        offer.OnComplete(true);
        f.World.Frames(2);
        offer.Timer = 0.05f; // three frames of 0.02 s left: the last one overshoots below zero
        var shown = RunOut(f.World, offer.TimerText!);
        // The timer goes 0.05, 0.03, 0.01, -0.01: three frames show 00:00, the overshoot among
        // them, and the fourth clears the label.
        Assert.Equal(["00:00", "00:00", "00:00", ""], shown);
    }

    [Theory]
    [InlineData(PowerUpType.Strength)]
    [InlineData(PowerUpType.Width)]
    [InlineData(PowerUpType.Magnet)]
    [InlineData(PowerUpType.Capacity)]
    public void A_power_up_countdown_ends_on_00_00(int type)
    {
        var w = new PowerUpsWorld();
        PowerUpType.Grant(w.PowerUps, type);
        w.World.Frames(2);
        // Replaced only after the grant has run for two frames, so the countdown is already under
        // way when it is cut short.
        w.PowerUps.Timers[type] = 0.05f;
        var shown = RunOut(w.World, w.LabelOf(type));
        Assert.Equal(["00:00", "00:00", "00:00", ""], shown);
    }
}
