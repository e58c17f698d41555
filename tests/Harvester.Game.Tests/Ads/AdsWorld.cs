using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Platform;

namespace Harvester.Game.Tests.Ads;

/// <summary>
/// A launched game with a fake ad service: booted through the splash and the start-up scene into
/// level 1, so the ad managers are the ones the start-up scene makes.
/// </summary>
internal sealed class AdsWorld
{
    /// <param name="keepPowerUps">
    /// False hides the level's own power-ups, so that a power-up reward reaches only the stand-ins of
    /// <see cref="AddAllOffers"/> (or, without them, finds no target).
    /// </param>
    public AdsWorld(string? dataDirectory = null, GameSettings? settings = null, bool keepPowerUps = false)
    {
        World = new GameWorld(dataDirectory: dataDirectory);
        if (settings is not null) Engine.Game.Settings = settings;
        Engine.Services.Ads = Ads;
        Engine.Services.SecondAttribution = Attribution;
        World.Boot();
        Assert.True(World.Host.RunUntil(() => Engine.ActiveSceneIndex == BuildIndex.OfLevel(1), 5), "the game never reached level 1");
        World.Frames(2);
        if (!keepPowerUps) Engine.Objects.FindFirst<Harvester.Game.PowerUps.PowerUps>()?.SceneObject.SetActive(false);
    }

    public GameWorld World { get; }
    public Engine Engine => World.Engine;
    public Fakes.FakeAdService Ads { get; } = new();
    public RecordingSecondAttribution Attribution { get; } = new();
    public AdsManager Manager => (AdsManager)World.Engine.Game.Ads;

    /// <summary>The analytics record, which the stand-in offers write into as well.</summary>
    public List<string> Journal => World.Analytics.Events;

    public SellMoreOffer SellMore => Engine.Objects.FindFirst<SellMoreOffer>()!;

    /// <summary>Puts one stand-in for every offer into the level scene.</summary>
    public void AddAllOffers()
    {
        var o = Engine.CreateObject("Offers");
        o.AddComponent<SpeedOffer>().Journal = Journal;
        o.AddComponent<StrengthOffer>().Journal = Journal;
        o.AddComponent<WidthOffer>().Journal = Journal;
        o.AddComponent<CapacityOffer>().Journal = Journal;
        o.AddComponent<LocalMarketUpgradeOffer>().Journal = Journal;
        o.AddComponent<LocalMarketActivationOffer>().Journal = Journal;
        o.AddComponent<RecordingPowerUps>().Journal = Journal;
    }

    /// <summary>What was journalled from here on.</summary>
    public List<string> JournalFrom(int mark) => Journal.GetRange(mark, Journal.Count - mark);
}
