using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Ads;

/// <summary>
/// Brings up the coin pop-up (the parent of an <see cref="IntAdPopUpButton"/>) over the level map once the
/// level is complete, when the map opens or while it is open: the level's bonus. Once collected it stays
/// closed; left uncollected, it is there again the next time the map opens in this level.
/// </summary>
public sealed class CoinPopUpOnMap : Component
{
    public SceneObject? popUp;
    public GameManager? gameManager;
    public bool isOffered;

    protected override void Enabled() => Offer();

    // Play goes on behind the map, so the level may be completed while it is open.
    protected override void Frame() => Offer();

    private void Offer()
    {
        if (isOffered || popUp is null || gameManager is null || !gameManager.isGameFinished) return;
        isOffered = true;
        popUp.SetActive(true);
    }
}
