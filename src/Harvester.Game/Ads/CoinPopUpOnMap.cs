using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Ads;

/// <summary>
/// Brings up the coin pop-up (the parent of an <see cref="CoinPopUpButton"/>) over the level map once the
/// level is complete, when the map opens or while it is open: the level's bonus. Once collected it stays
/// closed; left uncollected, it is there again the next time the map opens in this level.
/// </summary>
public sealed class CoinPopUpOnMap : Component
{
    public SceneObject? PopUp;
    public GameManager? GameManager;
    public bool IsOffered;

    protected override void Enabled() => Offer();

    // Play goes on behind the map, so the level may be completed while it is open.
    protected override void Frame() => Offer();

    private void Offer()
    {
        if (IsOffered || PopUp is null || GameManager is null || !GameManager.IsGameFinished) return;
        IsOffered = true;
        PopUp.SetActive(true);
    }
}
