/*
 * Checks that a power-up offered for a video is granted only when the ad service reports the
 * reward, both from the on-screen buttons and from a pickup's panel. The tests click a button,
 * read the last call recorded by the fake ad service, then raise the result by hand and look at
 * the power-up's timer.
 */
using Harvester.Game.Content;
using Harvester.Game.PowerUps;
using Harvester.Game.Tests.Ads;
using Harvester.Platform.UI;
using GamePowerUps = Harvester.Game.PowerUps.PowerUps;

namespace Harvester.Game.Tests.PowerUps;

public class PowerUpRewardTests
{
    [Theory]
    [InlineData("strength", PowerUpType.Strength)]
    [InlineData("width", PowerUpType.Width)]
    [InlineData("magnet", PowerUpType.Magnet)]
    [InlineData("capacity", PowerUpType.Capacity)]
    public void An_on_screen_buttons_video_grants_its_power_up_and_a_failed_one_grants_nothing(string placement, int type)
    {
        var w = new AdsWorld(keepPowerUps: true);
        var powerUps = w.Engine.Objects.FindFirst<GamePowerUps>()!;
        var button = w.Engine.Objects.FindByName(PowerUpType.All[type].ButtonName)!.GetComponent<Button>()!;

        button.Click();
        Assert.Equal("show " + placement, w.Ads.Calls[^1]);
        w.Ads.RaiseShowFailed();
        // The failed show leaves the timer at 0, and the button can be clicked again for a second
        // try.
        Assert.Equal(0f, PowerUpPickupTests.TimerOf(powerUps, type));

        button.Click();
        w.Ads.RaiseRewarded(placement);

        // Exactly 30, since no frame has run since the reward to take time off.
        Assert.Equal(30f, PowerUpPickupTests.TimerOf(powerUps, type));
        // The button is locked only after a frame has passed with the power-up running; a click is
        // then refused and returns false.
        w.World.Frames(1);
        Assert.False(button.Interactable);
        Assert.False(button.Click());
    }

    [Fact]
    public void The_panels_ad_button_asks_for_the_video_and_removes_the_drop_before_the_result()
    {
        var w = new AdsWorld(keepPowerUps: true);
        var powerUps = w.Engine.Objects.FindFirst<GamePowerUps>()!;
        var drop = w.Engine.Objects.FindFirst<PowerUpPickupShell>()!.SceneObject.Parent!;
        w.Engine.Objects.FindFirst<Harvester.Game.Vehicle.VehicleController>()!.Transform.Position = drop.Transform.Position;
        w.World.Frames(2);
        var pickup = w.Engine.Objects.FindFirst<PowerUpPickup>()!;
        var panel = w.Engine.Game.LevelParts!.Hud.PowerUpOffers.GetChild(pickup.Type);
        Assert.True(panel.ActiveSelf);

        panel.GetChild(1).GetComponent<Button>()!.Click();
        w.World.Frames(1);

        Assert.Equal("show " + PowerUpType.Placement(pickup.Type), w.Ads.Calls[^1]);
        Assert.False(drop.IsAlive);
        Assert.False(panel.ActiveSelf);
        // The drop is already gone, so the reward finds its power-up by the placement name alone.
        w.Ads.RaiseRewarded(PowerUpType.Placement(pickup.Type)!);
        Assert.Equal(30f, PowerUpPickupTests.TimerOf(powerUps, pickup.Type));
    }
}
