/*
 * Keeps each tag string in one place, so code that sets a tag, as DriveHintBuilder does with
 * StartAnim, matches code comparing it.
 */
namespace Harvester.Game.Common;

/// <summary>Object tags the components look for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Blades = "Blades";
    public const string Hames = "Hames";
    public const string Finish = "Finish";
    public const string Drop = "Drop";
    public const string HarvestGround = "HarvestGround";
    public const string StartAnim = "StartAnim";
    public const string UI = "UI";
}
