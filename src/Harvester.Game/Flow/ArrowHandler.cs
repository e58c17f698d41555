using System.Numerics;
using Harvester.Game.Harvest;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>
/// Teaches the loop on a new player's first plays of level 1: a cut arrow toward the nearest standing crop
/// while the bin is filling and the harvester is not cutting, a sell arrow once storage is full, an upgrade
/// arrow once selling has begun, and a level arrow once the level is complete and the others are done.
/// </summary>
public sealed class ArrowHandler : Component
{
    public const float CheckInterval = 0.2f;

    /// <summary>Seconds without a cut after which the cut arrow shows the way back to the crops.</summary>
    public const float CutIdleSeconds = 2.5f;

    /// <summary>Cuts in one level after which the player plainly knows how to cut: the cut arrow stops for that level.</summary>
    public const int CutsToLearn = 30;

    public SceneObject? cutArrow;

    /// <summary>The cut arrow's goal, moved onto the nearest standing crop at each check.</summary>
    public Transform? cutGoal;

    public SceneObject? sellArrow;

    /// <summary>One line on screen saying where the shown arrow leads (its object is shown with the arrow); optional.</summary>
    public TextLabel? captionText;

    public const string CutCaption = "Drive through the crops to cut them";
    public const string SellCaption = "Bin full! Drive into the market to sell";
    public const string UpgradeCaption = "Now drive to the upgrade station";
    public SceneObject? upgradeArrow;
    public SceneObject? levelArrow;
    public GameManager? gameManager;
    public MenuManager? menuManager;
    public bool issellArrowInUse;
    public bool isUpgradeArrowInUse;
    public bool islevelArrowInUse;
    public bool isArrowExist;
    public float handleLevelArrowCooldown = CheckInterval;

    private int cropsCut;
    private double lastCutAt = double.NegativeInfinity;

    /// <summary>The cut step is over: enough cuts here, or a cut in an earlier session.</summary>
    private bool cutLearned;

    protected override void Created()
    {
        // Two level advances mean the player has seen the whole loop.
        if (Engine.ActiveSceneIndex == BuildIndex.OfLevel(1) && Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0) is 0 or 1)
        {
            islevelArrowInUse = true;
            issellArrowInUse = true;
        }
        cutLearned = Engine.Prefs.GetInt(SavedKeys.CutLearned, 0) != 0;
    }

    protected override void Frame()
    {
        if (handleLevelArrowCooldown > 0f)
        {
            handleLevelArrowCooldown -= Engine.Time.DeltaTime;
            return;
        }
        handleLevelArrowCooldown = CheckInterval;
        if (issellArrowInUse) SellStep();
        if (issellArrowInUse && !cutLearned) CutStep();
        if (isUpgradeArrowInUse) UpgradeStep();
        if (islevelArrowInUse) LevelStep();
        ShowCaption();
    }

    // The level arrow needs no caption: the level-complete banner says where to go.
    private void ShowCaption()
    {
        if (captionText is null) return;
        string? text = cutArrow is { ActiveSelf: true } ? CutCaption
            : sellArrow is { ActiveSelf: true } ? SellCaption
            : upgradeArrow is { ActiveSelf: true } ? UpgradeCaption
            : null;
        var holder = captionText.SceneObject.Parent ?? captionText.SceneObject;
        if (text is not null) captionText.Text = text;
        if (holder.ActiveSelf != (text is not null)) holder.SetActive(text is not null);
    }

    /// <summary>The first step, beside the sell step's wait for a full bin: the way to the crops, while the player is not cutting.</summary>
    private void CutStep()
    {
        var from = Transform.Position;
        Vector3? nearest = null;
        float best = float.MaxValue;
        int cut = 0;
        // Only the first plays of level 1 get here, on a field of a few hundred crops: the registry is walked
        // five times a second.
        var crops = Engine.Objects.OfType(typeof(Harvester.Game.Harvest.Harvest));
        for (int i = 0; i < crops.Count; i++)
        {
            var crop = (Harvester.Game.Harvest.Harvest)crops[i];
            if (crop.isHarvested)
            {
                cut++;
                continue;
            }
            var at = crop.Transform.Position;
            float d = (at.X - from.X) * (at.X - from.X) + (at.Z - from.Z) * (at.Z - from.Z);
            if (d < best)
            {
                best = d;
                nearest = at;
            }
        }
        double now = Engine.Time.Elapsed;
        if (cut > cropsCut)
        {
            // Read at the next level load or launch; this level's hint goes by its own count.
            if (cropsCut == 0 && Engine.Prefs.GetInt(SavedKeys.CutLearned, 0) == 0) Engine.Prefs.SetInt(SavedKeys.CutLearned, 1);
            cropsCut = cut;
            lastCutAt = now;
        }
        if (cropsCut >= CutsToLearn)
        {
            cutLearned = true;
            if (cutArrow is { ActiveSelf: true }) cutArrow.SetActive(false);
            return;
        }
        bool show = nearest is not null && sellArrow is not { ActiveSelf: true } && Engine.CropBin.FillLevel < Engine.Level.Capacity
            && now - lastCutAt >= CutIdleSeconds;
        if (show && cutGoal is not null) cutGoal.Position = new Vector3(nearest!.Value.X, from.Y, nearest.Value.Z);
        if (cutArrow is not null && cutArrow.ActiveSelf != show) cutArrow.SetActive(show);
    }

    private void SellStep()
    {
        if (Engine.CropBin.FillLevel >= Engine.Level.Capacity)
        {
            isArrowExist = true;
            if (sellArrow is { ActiveSelf: false }) sellArrow.SetActive(true);
        }
        if (sellArrow is { ActiveSelf: true } && Engine.Level.IsSelling)
        {
            sellArrow.SetActive(false);
            cutArrow?.SetActive(false);
            issellArrowInUse = false;
            isUpgradeArrowInUse = true;
        }
    }

    private void UpgradeStep()
    {
        isArrowExist = true;
        if (upgradeArrow is { ActiveSelf: false }) upgradeArrow.SetActive(true);
        if (menuManager is { currentState: MenuManager.ShopScreen })
        {
            upgradeArrow?.SetActive(false);
            isUpgradeArrowInUse = false;
            isArrowExist = false;
        }
    }

    private void LevelStep()
    {
        bool show = gameManager is not null && gameManager.isGameFinished && !isArrowExist && !issellArrowInUse;
        if (levelArrow is not null && levelArrow.ActiveSelf != show) levelArrow.SetActive(show);
    }
}
