using System.Collections;
using System.Numerics;
using Harvester.Game.Economy;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.State;
using Harvester.Game.Vehicle;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Upgrades;

/// <summary>What buying a level of a line changes.</summary>
public enum UpgradeChange
{
    BladeStrength,
    BladeWidth,
    HarvesterSpeed,
    Capacity,
    BladeRotation,
    LocalMarket,
}

// What a new level changes, per row: the objects that pop, and the harvester, storage or market it updates.
public sealed partial class UpgradeLine
{
    /// <summary>The harvester: its blade sets and cutting part pop, and it is the object that pops on the vehicle lines.</summary>
    public SceneObject? Player;

    /// <summary>The driving component, told when the speed level changes.</summary>
    public VehicleController? Vehicle;

    /// <summary>The cutting slowdown, told when strength or rotation changes.</summary>
    public CuttingEffects? Effects;

    /// <summary>The local market, whose crops per sale follow a paid level at once.</summary>
    public LocalMarket? LocalMarket;

    /// <summary>On the strength line: the width line, which re-applies the width to whichever blade set is mounted.</summary>
    public UpgradeLine? WidthLine;

    /// <summary>On the width line: the growth of each level in per cent, and the blade sets' modelled sideways scale.</summary>
    public float WidthGrowthPercent = UpgradeLines.WidthGrowthPercent;
    public Vector3 OriginalScale = new(HarvesterSizes.BladeScale);

    /// <summary>Gives the mounted blade set and the cutting part the saved width level's sideways scale.</summary>
    public void UpdateWidth()
    {
        CurrentLevel = ReadLevel();
        BladeSets.ApplyWidth(Player, SavedStrength(), Level, WidthGrowthPercent, OriginalScale.X);
    }

    /// <summary>The pop of one object: swell by <see cref="PopGrowth"/> on each axis and settle back (wider, on the width line).</summary>
    public IEnumerator DoUpgradeAnim(Transform? item)
    {
        if (item is null) yield break;
        if (Row.Change != UpgradeChange.BladeRotation) HapticCue.Play(Engine, HapticPreset.Success);
        // The strength pop re-applies the width before and after, so the newly mounted set keeps its width.
        bool keepsWidth = Row.Change == UpgradeChange.BladeStrength;
        if (keepsWidth) WidthLine?.UpdateWidth();
        var start = item.LocalScale;
        var peak = start + new Vector3(PopGrowth);
        // The width pop ends one growth step wider than it started, which is the width change itself.
        var end = Row.Change == UpgradeChange.BladeWidth ? start with { X = start.X * (1f + WidthGrowthPercent / 100f) } : start;
        float t = 0f;
        while (t < PopSeconds)
        {
            item.LocalScale = PopCurve.ScaleAt(start, peak, end, t, PopSeconds);
            t += Engine.Time.DeltaTime;
            yield return null;
        }
        item.LocalScale = end;
        if (keepsWidth) WidthLine?.UpdateWidth();
        Engine.Level.IsUpgrading = false;
    }

    private int SavedStrength() => Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1);

    // The shop's buttons come alive when it first opens; a strength line above 1 mounts its set then.
    private void MountSavedBlades()
    {
        if (Level != 1) BladeSets.Mount(Player, Level);
        WidthLine?.UpdateWidth();
    }

    private void ApplyChange(bool paid)
    {
        switch (Row.Change)
        {
            case UpgradeChange.BladeStrength:
                BladeSets.Mount(Player, Level);
                PopBladesAndCuttingPart();
                UpdateBladeSpin();
                break;
            case UpgradeChange.BladeWidth:
                PopBladesAndCuttingPart();
                break;
            case UpgradeChange.HarvesterSpeed:
                Pop(Player);
                AudioSource?.Play();
                // The vehicle reads the level just saved.
                Vehicle?.UpdateSpeed();
                break;
            case UpgradeChange.Capacity:
                // Replaces a running capacity power-up's capacity at once; the power-up's end sets the same value again.
                Engine.Level.Capacity = UpgradeLines.CapacityOf(Level);
                Pop(Player, BladeSets.CuttingPart(Player));
                AudioSource?.Play();
                break;
            case UpgradeChange.BladeRotation:
                PopBladesAndCuttingPart();
                UpdateBladeSpin();
                break;
            case UpgradeChange.LocalMarket:
                // A free level reaches the market when it next reads the level, at the next level start.
                if (paid) LocalMarket?.RefreshCapacity();
                break;
            default:
                Engine.Log.Error($"The upgrade line {Row.ButtonName} changes {Row.Change}, which nothing applies.");
                Engine.Level.IsUpgrading = false;
                break;
        }
    }

    private void PopBladesAndCuttingPart()
    {
        Pop(BladeSets.For(Player, SavedStrength()), BladeSets.CuttingPart(Player));
        AudioSource?.Play();
    }

    private void Pop(SceneObject? first, SceneObject? second = null)
    {
        int started = 0;
        if (first is not null) { StartRoutine(DoUpgradeAnim(first.Transform)); started++; }
        if (second is not null) { StartRoutine(DoUpgradeAnim(second.Transform)); started++; }
        if (started == 0) Engine.Level.IsUpgrading = false;
    }

    private void UpdateBladeSpin()
    {
        BladeSets.Mounted(Player)?.GetComponent<BladeSpinner>()?.UpdateBladeRotateSpeed();
        Effects?.UpdateSpeed();
    }
}
