using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The activation row of the local farm menu: the ad button with the cover shown once the market is open,
/// and over it the once-ever free button with the cover that keeps the ad button out of reach meanwhile.
/// Drawn in that order, so each cover lies over what it blocks.
/// </summary>
internal static class LocalFarmMenuParts
{
    private static readonly Vector2 Anchor = new(0.5f, 0f);
    private static readonly Vector2 Position = new(0f, 56f);
    private static readonly Vector2 Size = new(320f, 56f);

    /// <returns>The free first opening's button.</returns>
    public static FreeLocalMarketButton Build(Engine engine, SceneObject menu, LocalMarket localMarket)
    {
        var adButton = Button(engine, menu, "Activate Button", "Open the market", Anchor, Position, Size,
            null, Color.FromBytes(230, 70, 60), "video");
        var activate = adButton.SceneObject.AddComponent<LocalMarketActivation>();
        activate.LocalMarket = localMarket;
        adButton.SceneObject.AddComponent<RewardOffer>().For(LocalMarketActivation.Placement, activate.AdWatched);
        adButton.AddClickHandler(() => activate.WatchAdToOpenLocalFarm(false));
        activate.AdBlockerImage = Cover(engine, menu, "Activated Cover", "Market open", Color.FromBytes(80, 190, 90), active: false);

        // A little larger than the button it hides, so no edge of the ad button shows round the free one.
        var freeCover = Cover(engine, menu, "Free Cover", "", SheetColor, active: true, grow: 8f);
        var free = Button(engine, menu, "Free Button", "Open for FREE", Anchor, Position, Size,
            () => activate.WatchAdToOpenLocalFarm(true), Color.FromBytes(80, 190, 90));
        var firstFree = free.SceneObject.AddComponent<FreeLocalMarketButton>();
        firstFree.FirstFreeAdBlocker = freeCover;
        activate.FirstFree = firstFree;
        return firstFree;
    }

    /// <summary>A panel over the activation button that takes its presses.</summary>
    private static SceneObject Cover(Engine engine, SceneObject menu, string name, string text, Color color, bool active, float grow = 0f)
    {
        var cover = Node(engine, menu, name, active);
        Place(cover, Anchor, Position - new Vector2(0f, grow / 2f), Size + new Vector2(grow));
        Image(cover, color, raycast: true);
        if (text.Length > 0)
        {
            var label = Node(engine, cover, "Label");
            label.GetComponent<RectTransform>()!.Stretch(4f);
            Label(label, text, 26f);
        }
        return cover;
    }
}
