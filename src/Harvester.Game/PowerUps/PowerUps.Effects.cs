using System.Numerics;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Game.Upgrades;

namespace Harvester.Game.PowerUps;

// What each power-up does to the harvester, the collection volume and the capacity, and how it is undone.
public sealed partial class PowerUps
{
    /// <summary>Container child of the level-10 blade set.</summary>
    public const int TopSet = 8;

    /// <summary>The sideways factor of width level <paramref name="level"/>: F(level - 1).</summary>
    public float WidthFactor(int level) => MathF.Pow(1f + WidthGrowthPercent / 100f, level - 1);

    /// <summary>Mounts the level-10 blade set, keeps the current width on it and lessens the cutting slowdown to the top.</summary>
    public void StrengthPowerUp()
    {
        if (InForce[PowerUpType.Width]) DeleteWidth();
        if (Player is { ChildCount: > 2 } p)
        {
            p.GetChild(0).SetActive(false);
            var container = p.GetChild(1);
            for (int k = 0; k < TopSet && k < container.ChildCount; k++) container.GetChild(k).SetActive(false);
            if (container.ChildCount > TopSet) container.GetChild(TopSet).SetActive(true);
        }
        InForce[PowerUpType.Strength] = true;
        if (InForce[PowerUpType.Width]) WidthPowerUp();
        else DeleteWidth();
        CuttingEffects?.SetMaxSpeed();
    }

    /// <summary>Mounts the saved strength level's set again and recomputes the slowdown.</summary>
    public void DeleteStrength()
    {
        if (InForce[PowerUpType.Width]) DeleteWidth();
        if (Player is { ChildCount: > 2 } p)
        {
            var container = p.GetChild(1);
            int s = SavedStrength();
            if (container.ChildCount > TopSet) container.GetChild(TopSet).SetActive(false);
            if (s == 1) p.GetChild(0).SetActive(true);
            else if (s - 2 < container.ChildCount) container.GetChild(s - 2).SetActive(true);
        }
        if (InForce[PowerUpType.Width]) WidthPowerUp();
        CuttingEffects?.UpdateSpeed();
    }

    /// <summary>The strength's expiry: its set goes back and the slowdown is recomputed once more.</summary>
    public void ExpireStrength()
    {
        DeleteStrength();
        CuttingEffects?.UpdateSpeed();
    }

    public void WidthPowerUp()
    {
        SetWidth(WidthFactor(10));
        InForce[PowerUpType.Width] = true;
    }

    /// <summary>Back to the saved width level. The flag is left to the caller.</summary>
    public void DeleteWidth() => SetWidth(WidthFactor(Engine.ProtectedPrefs.GetInt(SavedKeys.WidthLevel, 1)));

    public void MagnetPowerUp()
    {
        if (SphereCollider is not null) SphereCollider.Radius = MagnetRadius;
    }

    public void DeleteMagnet()
    {
        if (SphereCollider is not null) SphereCollider.Radius = NormalRadius;
    }

    public void CapacityPowerUp() => Engine.Level.Capacity = MaxCapacity;

    public void DeleteCapacity() => Engine.Level.Capacity = UpgradeLines.CapacityOf(Engine.ProtectedPrefs.GetInt(SavedKeys.Capacity, 1));

    // Both the level's set and the level-10 set take the width, so it holds whichever of them is mounted.
    private void SetWidth(float factor)
    {
        if (Player is not { ChildCount: > 2 } p) return;
        var container = p.GetChild(1);
        int s = SavedStrength();
        var levelSet = s == 1 ? p.GetChild(0) : s - 2 < container.ChildCount ? container.GetChild(s - 2) : null;
        if (levelSet is not null) SetScaleX(levelSet.Transform, OriginalScale.X * factor);
        if (container.ChildCount > TopSet) SetScaleX(container.GetChild(TopSet).Transform, OriginalScale.X * factor);
        SetScaleX(p.GetChild(2).Transform, factor);
    }

    // A saved level below 1 would name no blade set; it counts as level 1.
    private int SavedStrength() => Math.Clamp(Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1), 1, 10);

    private static void SetScaleX(Platform.Scenes.Transform t, float x)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}
