using Harvester.Platform.Scenes;

namespace Harvester.Game.Upgrades;

/// <summary>
/// The harvester's blade sets: child 0 is the base set (strength 1), child 1 holds the sets for strength 2 to 10,
/// child 2 is the cutting part.
/// </summary>
public static class BladeSets
{
    public const int HighestStrength = 10;

    /// <summary>The set mounted at a strength level, the level clamped to 1..10 first; null when the harvester lacks it.</summary>
    public static SceneObject? For(SceneObject? harvester, int strengthLevel)
    {
        if (harvester is null) return null;
        int level = UpgradeLevels.Capped(strengthLevel, HighestStrength);
        if (level == 1) return harvester.ChildCount > 0 ? harvester.GetChild(0) : null;
        if (harvester.ChildCount < 2) return null;
        var container = harvester.GetChild(1);
        int index = level - 2;
        return index < container.ChildCount ? container.GetChild(index) : null;
    }

    /// <summary>The set now active on the harvester (a power-up may have mounted another than the saved level's); null when none is.</summary>
    public static SceneObject? Mounted(SceneObject? harvester)
    {
        if (harvester is null || harvester.ChildCount == 0) return null;
        if (harvester.GetChild(0).ActiveSelf) return harvester.GetChild(0);
        if (harvester.ChildCount < 2) return null;
        var container = harvester.GetChild(1);
        for (int k = 0; k < container.ChildCount; k++)
        {
            if (container.GetChild(k).ActiveSelf) return container.GetChild(k);
        }
        return null;
    }

    public static SceneObject? CuttingPart(SceneObject? harvester) =>
        harvester is not null && harvester.ChildCount > 2 ? harvester.GetChild(2) : null;

    /// <summary>Mounts exactly the set of a strength level: it alone of the ten is active.</summary>
    public static void Mount(SceneObject? harvester, int strengthLevel)
    {
        var mounted = For(harvester, strengthLevel);
        if (harvester is null || mounted is null) return;
        harvester.GetChild(0).SetActive(mounted == harvester.GetChild(0));
        if (harvester.ChildCount < 2) return;
        var container = harvester.GetChild(1);
        for (int k = 0; k < container.ChildCount; k++) container.GetChild(k).SetActive(container.GetChild(k) == mounted);
    }

    /// <summary>
    /// Widens the set mounted at a strength level and the cutting part to a width level: sideways scale
    /// <paramref name="bladeScaleX"/> × F(W − 1) and F(W − 1), F(n) = (1 + rate ÷ 100)^n; y and z are kept.
    /// </summary>
    public static void ApplyWidth(SceneObject? harvester, int strengthLevel, int widthLevel, float ratePercent, float bladeScaleX)
    {
        float factor = WidthFactor(ratePercent, UpgradeLevels.Capped(widthLevel, HighestStrength) - 1);
        var mounted = For(harvester, strengthLevel);
        if (mounted is not null)
        {
            var s = mounted.Transform.LocalScale;
            mounted.Transform.LocalScale = s with { X = bladeScaleX * factor };
        }
        var cutting = CuttingPart(harvester);
        if (cutting is not null)
        {
            var s = cutting.Transform.LocalScale;
            cutting.Transform.LocalScale = s with { X = factor };
        }
    }

    /// <summary>F(n) = (1 + rate ÷ 100)^n in single precision.</summary>
    public static float WidthFactor(float ratePercent, int n) => MathF.Pow(1f + ratePercent / 100f, n);
}
