using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>The button of the small coin pop-up: each click grants <see cref="CoinAmount"/> coins and closes the pop-up.</summary>
public sealed class CoinPopUpButton : Component
{
    public int CoinAmount = 100;

    public void OnClick()
    {
        // Saved with the rest of that frame's changes.
        Engine.Wallet.Add(CoinAmount);
        SceneObject.Parent?.SetActive(false);
    }
}
