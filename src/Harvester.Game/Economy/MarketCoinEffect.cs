/*
 * Copies the level's sale state into the animator's "isSelling" flag, through Show on enabling and
 * on each SaleChanged while enabled. The two coin routines are separate from this and run only
 * when a caller starts them.
 */
using System.Collections;
using Harvester.Game.State;
using Harvester.Platform.Animation;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>The coin effect at the market: its animator follows whether a sale runs; three coins appear in turn.</summary>
public sealed class MarketCoinEffect : Component
{
    public Animator? Animator;
    public bool CurrentSellingCondition;
    public SceneObject?[] Coins = new SceneObject?[3];
    public float Interval = 0.2f;

    private Action? saleChanged;

    protected override void Created() => saleChanged = Show;

    protected override void Enabled()
    {
        // Catches up with a sale that began or ended while this was disabled and not listening.
        Show();
        Engine.Level.SaleChanged += saleChanged;
    }

    protected override void Disabled() => Engine.Level.SaleChanged -= saleChanged;

    protected override void Destroyed() => Engine.Level.SaleChanged -= saleChanged;

    private void Show()
    {
        // Only a change reaches the animator; the remembered state starts false, so enabling with
        // no sale running sets nothing.
        if (Engine.Level.IsSelling == CurrentSellingCondition) return;
        CurrentSellingCondition = Engine.Level.IsSelling;
        Animator?.SetBool("isSelling", CurrentSellingCondition);
    }

    public IEnumerator ActivateCoinVFX()
    {
        // An incomplete set shows no coin at all. With Interval at 0.2 the coins appear at about
        // 0, 0.2 and 0.4 s.
        if (Coins.Length < 3 || Coins[0] is null || Coins[1] is null || Coins[2] is null) yield break;
        Coins[0]!.SetActive(true);
        yield return new WaitSeconds(Interval);
        Coins[1]!.SetActive(true);
        yield return new WaitSeconds(Interval);
        Coins[2]!.SetActive(true);
    }

    public IEnumerator DeActivateCoins()
    {
        // The coins are destroyed, not hidden, at about 0.5, 0.7 and 0.9 s by default.
        yield return new WaitSeconds(0.5f);
        Destroy(Coins[0]!);
        yield return new WaitSeconds(Interval);
        Destroy(Coins[1]!);
        yield return new WaitSeconds(Interval);
        Destroy(Coins[2]!);
    }
}
