using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>What the level's results card reports: the coins the level's sales earned. Always active, beside the harvest's count.</summary>
public sealed class LevelTally : Component
{
    public int CoinsEarned { get; private set; }

    private Action<int>? cropSold;

    protected override void Created()
    {
        cropSold = Count;
        Engine.Level.CropSold += cropSold;
    }

    protected override void Destroyed() => Engine.Level.CropSold -= cropSold;

    /// <summary>Coins a sale paid in this level.</summary>
    public void Count(int coins) => CoinsEarned += coins;
}
