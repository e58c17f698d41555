/*
 * Checks the coin bonus pop-up, first as a bare button in a hand-made object and then as part of
 * the level map. The first test wires the click handler itself and looks only at the amount and
 * the closing. The other two follow the order a player meets: the level is completed, the map
 * shows the results, and their Next brings up the pop-up, which stays available until it is
 * claimed. They differ in whether the map is opened after the completion or was open already.
 */
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Flow;

public class CoinPopUpButtonTests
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
        var claim = buttonObject.AddComponent<CoinPopUpButton>();
        // With null the amount is left untouched, so the 100 expected in that case is the
        // component's own default.
        if (sceneAmount is int amount) claim.CoinAmount = amount;
        buttonObject.AddComponent<Button>().AddClickHandler(claim.OnClick);
        w.Engine.Wallet.Balance = 40;

        Assert.True(buttonObject.GetComponent<Button>()!.Click());
        Assert.Equal(40 + granted, (int)w.Engine.Wallet.Balance);
        Assert.False(popUp.ActiveSelf);

        // Opened again to show that the button keeps no memory of the first claim: with 250 the
        // balance goes from 40 to 290 and then to 540.
        popUp.SetActive(true);
        Assert.True(buttonObject.GetComponent<Button>()!.Click());
        Assert.Equal(40 + 2 * granted, (int)w.Engine.Wallet.Balance);
        Assert.False(popUp.ActiveSelf);
    }

    [Fact]
    public void The_coin_pop_up_comes_up_on_the_map_of_a_completed_level_until_its_bonus_is_collected()
    {
        var w = new GameWorld();
        w.StartLevel(1);
        var menus = w.Engine.Objects.FindFirst<MenuManager>()!;
        var map = menus.Menus[MenuScreen.Map]!;
        var popUp = map.GetComponent<CoinPopUpOnMap>()!.PopUp!;
        // Inactive objects are included because the pop-up is still hidden at this point, and an
        // ordinary search would pass over its button.
        var claim = popUp.GetComponentInChildren<CoinPopUpButton>(includeInactive: true)!;
        Assert.Same(popUp, claim.SceneObject.Parent);
        w.Engine.Wallet.Balance = 40;

        // Each helper runs one frame after switching, so the map has reacted to being opened or
        // closed before anything is checked.
        void OpenMap() { menus.MapMenu(); w.Frames(1); }
        void CloseMap() { menus.StartGame(); w.Frames(1); }

        OpenMap();
        Assert.False(popUp.ActiveInHierarchy); // nothing to collect before the level is complete
        CloseMap();

        w.Engine.Objects.FindFirst<GameManager>()!.CropFinished();
        OpenMap();
        // The level's results come first; their Next brings the pop-up up.
        var results = w.Engine.Objects.FindFirst<LevelResults>()!;
        Assert.True(results.IsOpen);
        Assert.False(popUp.ActiveInHierarchy);
        results.Next();
        Assert.True(popUp.ActiveInHierarchy);
        CloseMap();
        OpenMap();
        Assert.True(popUp.ActiveInHierarchy); // left uncollected, it waits on the map

        Assert.True(claim.GetComponent<Button>()!.Click());
        // The starting 40 plus the default bonus of 100. The same total after reopening the map
        // shows that nothing more was granted.
        Assert.Equal(140, (int)w.Engine.Wallet.Balance);
        Assert.False(popUp.ActiveInHierarchy);
        CloseMap();
        OpenMap();
        Assert.False(popUp.ActiveInHierarchy); // one bonus a level
        Assert.Equal(140, (int)w.Engine.Wallet.Balance);
    }

    [Fact]
    public void A_level_completed_while_the_map_is_open_brings_the_coin_pop_up_up_there()
    {
        var w = new GameWorld();
        w.StartLevel(1);
        var menus = w.Engine.Objects.FindFirst<MenuManager>()!;
        var map = menus.Menus[MenuScreen.Map]!;
        var popUp = map.GetComponent<CoinPopUpOnMap>()!.PopUp!;
        menus.MapMenu();
        w.Frames(2);
        Assert.False(popUp.ActiveInHierarchy);
        w.Engine.Objects.FindFirst<GameManager>()!.CropFinished();
        // The map is already open, so this one frame has to notice the completion. The pop-up
        // still waits behind the results.
        w.Frames(1);
        Assert.False(popUp.ActiveInHierarchy);
        w.Engine.Objects.FindFirst<LevelResults>()!.Next();
        Assert.True(popUp.ActiveInHierarchy);
    }
}
