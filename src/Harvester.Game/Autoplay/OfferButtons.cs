using Harvester.Game.Content;
using Harvester.Game.PowerUps;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.UI;

namespace Harvester.Game.Autoplay;

/// <summary>The offers that pop up over the game while driving: a power-up's panel and the local market's menu.</summary>
internal static class OfferButtons
{
    private const int AdChild = 1;
    private const int CloseChild = 2;

    /// <summary>
    /// On an open power-up panel, takes the power-up when it is free, else watches its video when
    /// <paramref name="takeVideo"/>, else closes the panel; the tapped button's name or null.
    /// </summary>
    public static string? AnswerPowerUpOffer(Engine engine, bool takeVideo, out bool videoAsked)
    {
        videoAsked = false;
        var offers = engine.Game.LevelParts?.Hud.PowerUpOffers;
        if (offers is not { IsAlive: true, ActiveInHierarchy: true }) return null;
        for (int i = 0; i < offers.ChildCount; i++)
        {
            var panel = offers.GetChild(i);
            if (!panel.ActiveInHierarchy || panel.ChildCount <= PowerUpPickup.FreeTakeChild) continue;
            var free = panel.GetChild(PowerUpPickup.FreeTakeChild);
            var pick = free.ActiveInHierarchy ? free : panel.GetChild(takeVideo ? AdChild : CloseChild);
            if (pick.GetComponent<Button>() is not { } b || !b.Click()) continue;
            videoAsked = !free.ActiveInHierarchy && takeVideo;
            return pick.Name;
        }
        return null;
    }

    /// <summary>Taps the local market's free first opening when its menu shows it; true when tapped.</summary>
    public static bool TakeFreeLocalMarket(Engine engine)
    {
        var free = engine.Game.LevelParts?.Hud.FreeLocalMarket;
        if (free is null || free.IsDestroyed || !free.SceneObject.IsAlive || !free.SceneObject.ActiveInHierarchy) return false;
        return free.GetComponent<Button>() is { } b && b.Click();
    }
}
