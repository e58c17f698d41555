/*
 * Compares the level's selling flag with the last value seen to drive the animator, while two
 * routines, run separately from that check, show the three coins in turn and later destroy them in
 * the same order.
 */
using System.Collections;
using Harvester.Game.Flow;
using Harvester.Platform.Animation;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>The coin effect at the market: its animator follows whether a sale runs; three coins appear in turn.</summary>
public sealed class HandleCoinEffect : Component
{
    public Animator? animator;
    public bool currentSellingCondition;
    public SceneObject?[] coinVFX = new SceneObject?[3];
    public float interval = 0.2f;

    protected override void Frame()
    {
        // Passes only when the flag flips, so the animator is set once as a sale starts and once
        // as it ends.
        if (Engine.Level.IsSelling == currentSellingCondition) return;
        currentSellingCondition = Engine.Level.IsSelling;
        animator?.SetBool("isSelling", currentSellingCondition);
    }

    public IEnumerator ActivateCoinVFX()
    {
        // One missing coin ends the routine before any is shown.
        if (coinVFX.Length < 3 || coinVFX[0] is null || coinVFX[1] is null || coinVFX[2] is null) yield break;
        coinVFX[0]!.SetActive(true);
        yield return new WaitSeconds(interval);
        coinVFX[1]!.SetActive(true);
        yield return new WaitSeconds(interval);
        coinVFX[2]!.SetActive(true);
    }

    /// <summary>
    /// With the default interval the coins go after 0.5, 0.7 and 0.9 seconds.
    /// </summary>
    public IEnumerator DeActivateCoins()
    {
        yield return new WaitSeconds(0.5f);
        Destroy(coinVFX[0]!);
        yield return new WaitSeconds(interval);
        Destroy(coinVFX[1]!);
        yield return new WaitSeconds(interval);
        Destroy(coinVFX[2]!);
    }
}
