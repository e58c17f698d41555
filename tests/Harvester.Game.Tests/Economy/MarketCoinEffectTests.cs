using Harvester.Game.Economy;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Economy;

/// <summary>
/// The market's three coins, shown and taken away by routines that the market's own animation or a scene
/// starts (the game's code starts neither); started here as such a scene would.
/// </summary>
public class MarketCoinEffectTests
{
    private sealed class Stage
    {
        public readonly GameWorld World = new();
        public readonly MarketCoinEffect Effect;
        public readonly SceneObject[] Coins = new SceneObject[3];

        public Stage()
        {
            Effect = World.Engine.CreateObject("Coin Effect").AddComponent<MarketCoinEffect>();
            for (int i = 0; i < 3; i++)
            {
                Coins[i] = World.Engine.CreateObject($"Coin {i}", Effect.SceneObject, active: false);
                Effect.Coins[i] = Coins[i];
            }
            World.Frames(1);
        }

        public string Shown() => string.Concat(Coins.Select(c => !c.IsAlive ? "x" : c.ActiveSelf ? "o" : "."));
    }

    [Fact]
    public void The_coins_appear_one_per_interval_and_go_in_the_same_rhythm_after_half_a_second()
    {
        var s = new Stage();
        s.Effect.StartRoutine(s.Effect.ActivateCoinVFX());
        // 50 frames a second: the 0.2 s interval is 10 frames.
        var seen = new List<string> { s.Shown() };
        for (int i = 0; i < 5; i++)
        {
            s.World.Frames(10);
            seen.Add(s.Shown());
        }
        Assert.Equal(["o..", "oo.", "ooo", "ooo", "ooo", "ooo"], seen);

        s.Effect.StartRoutine(s.Effect.DeActivateCoins());
        seen.Clear();
        foreach (int frames in new[] { 24, 2, 10, 10 })
        {
            s.World.Frames(frames);
            seen.Add(s.Shown());
        }
        Assert.Equal(["ooo", "xoo", "xxo", "xxx"], seen);
    }

    [Fact]
    public void With_a_coin_missing_none_is_shown()
    {
        var s = new Stage();
        s.Effect.Coins[1] = null;
        s.Effect.StartRoutine(s.Effect.ActivateCoinVFX());
        s.World.Frames(30);
        Assert.Equal("...", s.Shown());
    }
}
