using Harvester.Game.Content;
using Harvester.Game.Menus;
using Harvester.Game.State;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Autoplay;

/// <summary>
/// The bot's rewarded videos, when it is asked to watch them: after a seeded stretch of play it takes the next
/// video offer it meets, as a player tempted by one would: an on-screen power-up or the sell-more offer while
/// driving, a pickup's video instead of its close button, or an upgrade shown "FREE" in the shop. Its random
/// numbers are a stream of their own, so the bot's other choices are drawn as in a run without videos.
/// </summary>
internal sealed class VideoWatcher
{
    /// <summary>Seconds of play between two videos, drawn from this range.</summary>
    public const float MinGapSeconds = 15f;
    public const float MaxGapSeconds = 45f;

    /// <summary>Mixed into the game's seed for this stream.</summary>
    private const int StreamSalt = 0x5eed_0ad;

    public const string SellMoreName = "Sell More";

    private readonly GameRandom random;
    private readonly List<Button> candidates = new(8);
    private float untilNext;

    public VideoWatcher(int seed)
    {
        random = new GameRandom(seed ^ StreamSalt);
        untilNext = random.Range(MinGapSeconds, MaxGapSeconds);
    }

    /// <summary>Videos asked for so far.</summary>
    public int Requested { get; private set; }

    /// <summary>The seeded moment has come: the next offer met is taken.</summary>
    public bool Due => untilNext <= 0f;

    /// <summary>Counts play (game time: a paused game, a video on screen, adds none).</summary>
    public void Played(float seconds) => untilNext -= seconds;

    /// <summary>While driving on the game screen: taps one of the offers shown there, picked at random; its name, or null.</summary>
    public string? TapOnScreenOffer(Engine engine)
    {
        if (!Due || engine.Game.LevelParts is not { } parts) return null;
        candidates.Clear();
        foreach (var b in parts.PowerUps.Buttons) Add(b);
        var inGame = parts.Hud.Menus.Menus[MenuScreen.InGame];
        Add(inGame?.Transform.FindDescendant(SellMoreName)?.SceneObject.GetComponent<Button>());
        return TapOne();
    }

    /// <summary>In the shop: taps a line that shows "FREE" (a video for one level), picked at random; its name, or null.</summary>
    public string? TapFreeUpgrade(MenuManager menus)
    {
        if (!Due || menus.Menus[MenuScreen.Shop] is not SceneObject screen) return null;
        var lines = screen.Transform.FindDescendant(UpgradeShop.LinesName);
        if (lines is null) return null;
        candidates.Clear();
        for (int i = 0; i < lines.ChildCount; i++)
        {
            var card = lines.GetChild(i).SceneObject;
            if (card.GetComponent<UpgradeLine>()?.CostText?.Text == UpgradePrice.Free) Add(card.GetComponent<Button>());
        }
        return TapOne();
    }

    /// <summary>A pickup's offer panel: whether to take its video rather than close it.</summary>
    public bool TakesPickupVideo => Due;

    /// <summary>Tells the watcher a video was asked for by a tap made elsewhere; the next stretch of play is drawn.</summary>
    public void Asked()
    {
        Requested++;
        untilNext = random.Range(MinGapSeconds, MaxGapSeconds);
    }

    private void Add(Button? button)
    {
        if (button is { IsDestroyed: false, Interactable: true } && button.SceneObject.IsAlive && button.SceneObject.ActiveInHierarchy) candidates.Add(button);
    }

    private string? TapOne()
    {
        if (candidates.Count == 0) return null;
        var pick = candidates[random.Range(0, candidates.Count)];
        candidates.Clear();
        if (!pick.Click()) return null;
        Asked();
        return pick.SceneObject.Name;
    }
}
