using Harvester.Game.Flow;
using Harvester.Platform.Particles;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>Coins fly up from the market while a sale runs there: its particle system plays exactly then.</summary>
public sealed class SaleCoinFountain : Component
{
    public ParticleSystem? coins;
    public bool grandMarket = true;

    protected override void Created() => coins ??= GetComponent<ParticleSystem>();

    protected override void Frame()
    {
        if (coins is null) return;
        bool selling = Engine.Level.IsSelling && Engine.Level.IsGrandMarket == grandMarket;
        if (selling && !coins.IsPlaying) coins.Play();
        else if (!selling && coins.IsPlaying) coins.Stop();
    }
}
