using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Platform.UI;

namespace Harvester.Game.Content;

/// <summary>What the HUD builder made, for the other builders to wire to.</summary>
internal sealed record HudParts(TextLabel Caption, MenuManager Menus);
