using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Autoplay;

/// <summary>The on-screen buttons the bot taps, found where a player sees them.</summary>
internal static class ScreenButtons
{
    public const string MapButton = "Map Button";

    /// <summary>Taps a named button on a screen of the level; false if it is not there or cannot be pressed.</summary>
    public static bool Tap(MenuManager menus, MenuScreen screen, string buttonName)
    {
        var root = menus.Menus[screen];
        var found = root?.Transform.FindDescendant(buttonName)?.SceneObject.GetComponent<Button>();
        return found is not null && found.Click();
    }

    /// <summary>Taps the button that closes the screen shown, when it is not the in-game screen; false if none.</summary>
    public static bool LeaveScreen(MenuManager menus)
    {
        var shown = menus.CurrentState;
        if (MenuScreens.Of(shown)?.LeaveButton is not string name) return false;
        return Tap(menus, shown, name);
    }

    /// <summary>
    /// Presses Next on the level's results card while it is up over the map, as a player would; the coin pop-up
    /// comes up in the same moment, so the bonus is collected at once after it. False when no card was up.
    /// </summary>
    public static bool CloseResults(MenuManager menus)
    {
        if (menus.Menus[MenuScreen.Map] is not { } map) return false;
        var next = map.Transform.FindDescendant(Content.LevelResultsBuilder.NextButtonName)?.SceneObject;
        return next is { ActiveInHierarchy: true } && next.GetComponent<Button>()?.Click() == true;
    }

    /// <summary>
    /// Collects the level bonus while its pop-up is up over the map, as a player would before picking a level;
    /// the coins it granted, or 0 when no pop-up was open.
    /// </summary>
    public static int CollectBonus(MenuManager menus)
    {
        if (menus.Menus[MenuScreen.Map] is not { } map) return 0;
        var collect = map.Transform.FindDescendant(Content.CoinPopUpBuilder.ButtonName)?.SceneObject;
        if (collect is not { ActiveInHierarchy: true } || collect.GetComponent<CoinPopUpButton>() is not { } claim) return 0;
        int amount = claim.CoinAmount;
        return collect.GetComponent<Button>()?.Click() == true ? amount : 0;
    }

    /// <summary>The level a finished level leads to on the map: the next one, and level 1 after the last.</summary>
    public static int NextLevel(int level) => level >= BuildIndex.LevelCount ? 1 : level + 1;

    /// <summary>Taps the map's entry for <paramref name="level"/>; false if the entry is missing, locked or inactive.</summary>
    public static bool TapLevel(Engine engine, int level)
    {
        if (engine.Game.LevelParts is not { } parts) return false;
        foreach (var b in parts.Hud.MapEntries)
        {
            // An entry of a closed map cannot be tapped.
            if (b.IsDestroyed || !b.SceneObject.IsAlive || !b.SceneObject.ActiveInHierarchy || b.LevelNo != level) continue;
            if (!b.IsPlayable) return false;
            return b.GetComponent<Button>()?.Click() ?? false;
        }
        return false;
    }

    /// <summary>Whether the loading screen of a level change is still up.</summary>
    public static bool LoadingScreenShown(Engine engine)
    {
        // The start-up scene's copy, kept across levels, not a part of any level.
        var canvas = engine.Objects.FindByName(ObjectNames.WaitCanvas);
        return canvas is not null && canvas.ChildCount > 0 && canvas.GetChild(0).ActiveInHierarchy;
    }

    /// <summary>The first-launch prompt ("drag anywhere to drive"), while it shows.</summary>
    public static SceneObject? StartPrompt(Engine engine) =>
        engine.Game.LevelParts?.Game.StartAnimation is { IsAlive: true, ActiveInHierarchy: true } prompt ? prompt : null;
}
