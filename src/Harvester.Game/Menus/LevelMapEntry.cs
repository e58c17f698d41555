using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Menus;

/// <summary>How one level's tile on the map shows the player's progress: finished with its stars, the next to play, or locked.</summary>
public sealed class LevelMapEntry : Component
{
    public enum Standing { Finished, Next, Locked }

    public static readonly Color FinishedColor = Color.FromBytes(80, 175, 85);
    public static readonly Color NextColor = Color.FromBytes(255, 170, 40);
    public static readonly Color LockedColor = Color.FromBytes(125, 130, 128);
    public static readonly Color StarOn = Color.FromBytes(255, 205, 50);
    public static readonly Color StarOff = new(0f, 0f, 0f, 0.28f);

    public Image? Tile;
    public readonly Image?[] Stars = new Image?[3];
    /// <summary>The "HERE" badge over the level being played.</summary>
    public SceneObject? HereBadge;

    public Standing Shown { get; private set; } = Standing.Locked;
    public int ShownStars { get; private set; }

    public void Show(Standing standing, int stars, bool here)
    {
        Shown = standing;
        ShownStars = stars;
        if (Tile is not null)
        {
            Tile.Color = standing switch
            {
                Standing.Finished => FinishedColor,
                Standing.Next => NextColor,
                _ => LockedColor,
            };
        }
        for (int i = 0; i < Stars.Length; i++)
        {
            var star = Stars[i];
            if (star is null) continue;
            // A locked level has no stars to show; a played one shows all three places, filled as reached.
            bool show = standing != Standing.Locked;
            if (star.SceneObject.ActiveSelf != show) star.SceneObject.SetActive(show);
            star.Color = i < stars ? StarOn : StarOff;
        }
        if (HereBadge is not null && HereBadge.ActiveSelf != here) HereBadge.SetActive(here);
    }
}
