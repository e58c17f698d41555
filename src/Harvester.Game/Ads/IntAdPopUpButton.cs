using Harvester.Game.Economy;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Ads;

/// <summary>The button of the small coin pop-up: each click grants <see cref="coinAmount"/> coins and closes the pop-up.</summary>
public sealed class IntAdPopUpButton : Component
{
    public int coinAmount = 100;

    public void OnClick()
    {
        // Saved with the rest of that frame's changes.
        Engine.Wallet.Add(coinAmount);
        SceneObject.Parent?.SetActive(false);
    }
}
