using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Scenes;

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

    /// <summary>
    /// Puts one stand-in for every offer into the level scene, each writing what it is told into the analytics
    /// record, so the order of reports and grants shows. The power-up stand-ins journal like a grant.
    /// </summary>
    public SceneObject AddAllOffers()
    {
        var o = Engine.CreateObject("Offers");
        foreach (var (placement, label) in OfferLabels) AddOffer(o, placement, s => Journal.Add($"{label}.AdWatched({s})"));
        foreach (var (placement, label) in PowerUpLabels) AddOffer(o, placement, _ => Journal.Add($"powerUps.{label}"));
        return o;
    }

    /// <summary>One more stand-in for <paramref name="placement"/>, on an object of its own.</summary>
    public RewardOffer AddOffer(string placement, Action<bool> outcome) => AddOffer(Engine.CreateObject("Offer " + placement), placement, outcome);

    private static RewardOffer AddOffer(SceneObject o, string placement, Action<bool> outcome) => o.AddComponent<RewardOffer>().For(placement, outcome);

    private static readonly (string Placement, string Label)[] OfferLabels =
    [
        ("upgradeSpeed", "speed"), ("upgradeStrength", "strength"), ("upgradeWidth", "width"), ("upgradeCapacity", "capacity"),
        ("upgradeLocalMarket", "localFarm"), ("activateLocalMarket", "activateLocalFarm"),
    ];

    private static readonly (string Placement, string Label)[] PowerUpLabels =
        [("strength", "Strength"), ("width", "Width"), ("magnet", "Magnet"), ("capacity", "Capacity")];

    /// <summary>What was journalled from here on.</summary>
    public List<string> JournalFrom(int mark) => Journal.GetRange(mark, Journal.Count - mark);
}
