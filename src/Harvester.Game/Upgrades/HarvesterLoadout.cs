using Harvester.Game.Saving;
using Harvester.Platform;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Upgrades;

/// <summary>Puts the saved strength and width levels on the harvester: the level's blade set mounted and widened.</summary>
public static class HarvesterLoadout
{
    public static void Apply(Engine engine, SceneObject? harvester)
    {
        if (harvester is null) return;
        int strength = engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1);
        int width = engine.ProtectedPrefs.GetInt(SavedKeys.WidthLevel, 1);
        BladeSets.Mount(harvester, strength);
        BladeSets.ApplyWidth(harvester, strength, width, UpgradeLines.WidthGrowthPercent, HarvesterSizes.BladeScale);
    }
}
