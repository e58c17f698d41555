/*
 * Groups references to built HUD objects, so code holding the record, as LevelParts does in its
 * Hud, reaches them without searching the scene.
 */
using Harvester.Game.Economy;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Services;
using Harvester.Game.Settings;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Content;

/// <summary>What the HUD builder made, for the other builders to wire to.</summary>
internal sealed record HudParts(
    TextLabel Caption,
    MenuManager Menus,
    IReadOnlyList<LinkButton> Links,
    IReadOnlyList<CropTypeCounter> CropCounters,
    SceneObject PowerUpOffers,
    SettingsButtonSwitch SettingsSwitch,
    ControlsPage ControlsPage,
    FreeLocalMarketButton FreeLocalMarket,
    IReadOnlyList<LevelPlayButton> MapEntries)
{
    /// <summary>
    /// Not a positional part: null unless set in an initializer, so check before use.
    /// </summary>
    public GraphicsPage? GraphicsPage { get; init; }
}
