/*
 * Checks that a click on the claim button adds its coin amount to the shared coin count and hides
 * the pop-up it sits in, each time the pop-up is opened again.
 */
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Ads;

public class IntAdPopUpButtonTests
{
    [Theory]
    [InlineData(null, 100)]
    [InlineData(250, 250)]
    public void Each_click_grants_the_coin_amount_and_closes_the_pop_up(int? sceneAmount, int granted)
    {
        var w = new GameWorld();
        w.StartLevel(1);
        var popUp = w.Engine.CreateObject("Coin Pop-Up");
        var buttonObject = w.Engine.CreateObject("Claim", popUp);
        var claim = buttonObject.AddComponent<IntAdPopUpButton>();
        // Without this assignment the component's own amount applies, which the first row expects
        // to be 100.
        if (sceneAmount is int amount) claim.coinAmount = amount;
        buttonObject.AddComponent<Button>().AddClickHandler(claim.OnClick);
        // The count is static and outlives a single world, so the test sets its own starting value
        // of 40 instead of relying on a fresh game.
        CoinCountTextHandler.coinCount = 40;

        Assert.True(buttonObject.GetComponent<Button>()!.Click());
        Assert.Equal(40 + granted, (int)CoinCountTextHandler.coinCount);
        Assert.False(popUp.ActiveSelf);

        popUp.SetActive(true);
        Assert.True(buttonObject.GetComponent<Button>()!.Click());
        Assert.Equal(40 + 2 * granted, (int)CoinCountTextHandler.coinCount);
        Assert.False(popUp.ActiveSelf);
    }
}
