/*
 * Plays a particle system only during sales at the market chosen by the GrandMarket flag, checking
 * on enabling and on each SaleChanged.
 */
using Harvester.Game.State;
using Harvester.Platform.Particles;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>Coins fly up from the market while a sale runs there: its particle system plays exactly then.</summary>
public sealed class SaleCoinFountain : Component
{
    public ParticleSystem? Coins;
    public bool GrandMarket = true;

    private Action? saleChanged;

    protected override void Created()
    {
        // A system assigned beforehand is kept; otherwise the one on this object is used.
        Coins ??= GetComponent<ParticleSystem>();
        saleChanged = Show;
    }

    protected override void Enabled()
    {
        Show();
        Engine.Level.SaleChanged += saleChanged;
    }

    protected override void Disabled() => Engine.Level.SaleChanged -= saleChanged;

    protected override void Destroyed() => Engine.Level.SaleChanged -= saleChanged;

    private void Show()
    {
        if (Coins is null) return;
        // With GrandMarket false, a grand market sale gives true && (true == false), so the coins
        // stay off.
        bool selling = Engine.Level.IsSelling && Engine.Level.IsGrandMarket == GrandMarket;
        if (selling && !Coins.IsPlaying) Coins.Play();
        else if (!selling && Coins.IsPlaying) Coins.Stop();
    }
}
