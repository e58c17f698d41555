using System.Numerics;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Guidance;

/// <summary>
/// Teaches the loop on a new player's first plays of level 1: a cut arrow toward the nearest standing crop
/// while the bin is filling and the harvester is not cutting, a sell arrow once storage is full, an upgrade
/// arrow once that sale is over, and a level arrow once the level is complete and the others are done.
/// One guidance line shows at a time, the newest goal first: the caption waits while the first launch's drive
/// hint shows, the cut step ends with the level, and the level-complete banner and a caption never show
/// together (the one whose goal came later does).
/// </summary>
public sealed class GuidanceArrows : Component
{
    public const float CheckInterval = 0.2f;

    /// <summary>Seconds without a cut after which the cut arrow shows the way back to the crops.</summary>
    public const float CutIdleSeconds = 2.5f;

    /// <summary>Cuts in one level after which the player plainly knows how to cut: the cut arrow stops for that level.</summary>
    public const int CutsToLearn = 30;

    public SceneObject? CutArrow;

    /// <summary>The cut arrow's goal, moved onto the nearest standing crop at each check.</summary>
    public Transform? CutGoal;

    public SceneObject? SellArrow;

    /// <summary>One line on screen saying where the shown arrow leads (its object is shown with the arrow); optional.</summary>
    public TextLabel? CaptionText;

    public const string CutCaption = "Drive through the crops to cut them";
    public const string SellCaption = "Bin full! Drive into the market to sell";
    public const string UpgradeCaption = "Now drive to the upgrade station";
    public SceneObject? UpgradeArrow;
    /// <summary>The bin's bar, whose full-bin note gives way to the sell caption on a guided level.</summary>
    public Harvester.Game.Harvest.BinCapacityBar? BinBar;
    public SceneObject? LevelArrow;
    public ILevelFlow? GameManager;
    public ILevelScreens? MenuManager;
    public bool IsSellArrowInUse;
    public bool IsUpgradeArrowInUse;
    public bool IsLevelArrowInUse;
    public bool IsArrowExist;
    public float HandleLevelArrowCooldown = CheckInterval;

    private int cropsCut;
    private double lastCutAt = double.NegativeInfinity;
    private bool sawFinish;
    private double finishedAt = double.PositiveInfinity;
    private string? captionGoal;
    private double captionSince;

    /// <summary>The cut step is over: enough cuts here, or a cut in an earlier session.</summary>
    private bool cutLearned;

    protected override void Created()
    {
        // Two level advances mean the player has seen the whole loop.
        if (Engine.ActiveSceneIndex == BuildIndex.OfLevel(1) && Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0) is 0 or 1)
        {
            IsLevelArrowInUse = true;
            IsSellArrowInUse = true;
            // The sell caption says the bin is full here: the bar's own note would say it a second time.
            if (BinBar is not null) BinBar.FullNote = null;
        }
        cutLearned = Engine.Prefs.GetInt(SavedKeys.CutLearned, 0) != 0;
    }

    protected override void Frame()
    {
        if (HandleLevelArrowCooldown > 0f)
        {
            HandleLevelArrowCooldown -= Engine.Time.DeltaTime;
            return;
        }
        HandleLevelArrowCooldown = CheckInterval;
        bool finished = GameManager is not null && GameManager.IsGameFinished;
        if (finished && !sawFinish)
        {
            sawFinish = true;
            finishedAt = Engine.Time.Elapsed;
        }
        if (IsSellArrowInUse) SellStep();
        // The way to the crops is over once the level is complete.
        if (IsSellArrowInUse && !cutLearned && !finished) CutStep();
        else if (CutArrow is { ActiveSelf: true }) CutArrow.SetActive(false);
        if (IsUpgradeArrowInUse) UpgradeStep();
        if (IsLevelArrowInUse) LevelStep();
        ShowCaption();
    }

    private bool DriveHintShown => GameManager?.StartAnimation is { IsAlive: true, ActiveInHierarchy: true };


    // The level arrow needs no caption: the level-complete banner says where to go.
    private void ShowCaption()
    {
        string? text = CutArrow is { ActiveSelf: true } ? CutCaption
            : SellArrow is { ActiveSelf: true } ? SellCaption
            : UpgradeArrow is { ActiveSelf: true } ? UpgradeCaption
            : null;
        // The first launch's drive hint speaks first: the caption waits until the player has driven.
        if (DriveHintShown) text = null;
        if (!ReferenceEquals(text, captionGoal))
        {
            captionGoal = text;
            captionSince = Engine.Time.Elapsed;
        }
        // A goal older than the level's completion gives way to the banner; a newer one (the bin filled since) hides it.
        if (text is not null && sawFinish && captionSince <= finishedAt) text = null;
        if (sawFinish && GameManager?.ProceedNextLevelText is { IsAlive: true } banner && banner.ActiveSelf != (text is null))
            banner.SetActive(text is null);
        if (CaptionText is null) return;
        var holder = CaptionText.SceneObject.Parent ?? CaptionText.SceneObject;
        if (text is not null) CaptionText.Text = text;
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
        var crops = Engine.Objects.OfType(typeof(Harvester.Game.Harvest.StandingCrop));
        for (int i = 0; i < crops.Count; i++)
        {
            var crop = (Harvester.Game.Harvest.StandingCrop)crops[i];
            if (crop.IsHarvested)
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
            if (CutArrow is { ActiveSelf: true }) CutArrow.SetActive(false);
            return;
        }
        bool show = nearest is not null && SellArrow is not { ActiveSelf: true } && Engine.CropBin.FillLevel < Engine.Level.Capacity
            && now - lastCutAt >= CutIdleSeconds;
        if (show && CutGoal is not null) CutGoal.Position = new Vector3(nearest!.Value.X, from.Y, nearest.Value.Z);
        if (CutArrow is not null && CutArrow.ActiveSelf != show) CutArrow.SetActive(show);
    }

    private void SellStep()
    {
        if (Engine.CropBin.FillLevel >= Engine.Level.Capacity)
        {
            IsArrowExist = true;
            if (SellArrow is { ActiveSelf: false }) SellArrow.SetActive(true);
        }
        if (SellArrow is { ActiveSelf: true } && Engine.Level.IsSelling)
        {
            SellArrow.SetActive(false);
            CutArrow?.SetActive(false);
            IsSellArrowInUse = false;
            IsUpgradeArrowInUse = true;
        }
    }

    private void UpgradeStep()
    {
        IsArrowExist = true;
        // The way on shows once the sale is done: mid-sale the crops are still leaving the bin at the market.
        if (Engine.Level.IsSelling) return;
        if (UpgradeArrow is { ActiveSelf: false }) UpgradeArrow.SetActive(true);
        if (MenuManager is { CurrentState: MenuScreen.Shop })
        {
            UpgradeArrow?.SetActive(false);
            IsUpgradeArrowInUse = false;
            IsArrowExist = false;
        }
    }

    private void LevelStep()
    {
        bool show = GameManager is not null && GameManager.IsGameFinished && !IsArrowExist && !IsSellArrowInUse;
        if (LevelArrow is not null && LevelArrow.ActiveSelf != show) LevelArrow.SetActive(show);
    }
}
