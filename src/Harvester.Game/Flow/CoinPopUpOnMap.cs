using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>
/// Brings up the coin pop-up (the parent of an <see cref="CoinPopUpButton"/>) over the level map once the
/// level is complete, when the map opens or, while it is open, when the level completes: the level's bonus. Once collected it stays
/// closed; left uncollected, it is there again the next time the map opens in this level.
/// </summary>
public sealed class CoinPopUpOnMap : Component
{
    public SceneObject? PopUp;
    public GameManager? GameManager;
    public bool IsOffered;
    /// <summary>The level's results card: it comes first, and the pop-up follows when it closes.</summary>
    public LevelResults? Results;

    private Action? offer;

    protected override void Created() => offer = Offer;

    // Play goes on behind the map, so the level may be completed while it is open: its completion calls too.
    protected override void Enabled()
    {
        if (GameManager is not null) GameManager.Completed += offer;
        Offer();
    }

    protected override void Disabled()
    {
        if (GameManager is not null) GameManager.Completed -= offer;
    }

    /// <summary>Brings the pop-up up now if it is due (the results card has just closed).</summary>
    public void Offer()
    {
        if (IsOffered || PopUp is null || GameManager is null || !GameManager.IsGameFinished) return;
        if (Results is not null)
        {
            if (!Results.WasShown)
            {
                Results.Show();
                return;
            }
            if (Results.IsOpen) return;
        }
        IsOffered = true;
        PopUp.SetActive(true);
    }
}
