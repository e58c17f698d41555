using Harvester.Game.Flow;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;

namespace Harvester.Game.Economy;

/// <summary>
/// Owner of the coin balance. Each level scene holds one; it loads the saved balance when created,
/// so the balance that focus loss, pause and quit save is always the player's real one.
/// </summary>
public sealed class CoinCountTextHandler : Component
{
    /// <summary>The coin balance, shared by every scene of the process.</summary>
    public static ProtectedInt coinCount;

    protected override void Created()
    {
        coinCount = Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, 0);
    }
}
