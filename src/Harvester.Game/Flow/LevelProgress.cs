using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>
/// The level's progress: the share of the field taken into storage. Stars at 60, 75 and 90 percent; at 90
/// the level is complete (once per scene) and its milestone reports go out.
/// </summary>
public sealed class LevelProgress : Component
{
    public int FieldCropCount;
    public SceneObject?[] StarImages = new SceneObject?[3];
    public Image? FillImage;
    public GameManager? GameManager;
    /// <summary>The level's crop counters, whose counts add up to the progress.</summary>
    public readonly List<CropTypeCounter> CropCounters = new();
    public int CurrentTotalHarvestedCropCount;
    public bool IsGameEndCheckDone;

    protected override void Created()
    {
        if (FillImage is not null) FillImage.FillAmount = 0f;
        foreach (var star in StarImages) star?.SetActive(false);
    }

    protected override void Frame()
    {
        int sum = 0;
        foreach (var counter in CropCounters) sum += counter.CumulativeCount;
        if (sum == CurrentTotalHarvestedCropCount) return;
        CurrentTotalHarvestedCropCount = sum;
        if (FieldCropCount <= 0) return;
        float p = sum / (float)FieldCropCount * 100f;

        if (p >= 60f)
        {
            Star(0);
        }
        if (p >= 75f) Star(1);
        if (p >= 90f && !IsGameEndCheckDone)
        {
            IsGameEndCheckDone = true;
            Star(2);
            GameManager?.CropFinished();
            GameManager.GameEndCheckForMAF(Engine, true, -5, -5);
        }
        if (FillImage is not null) FillImage.FillAmount = Math.Clamp(p / 100f, 0f, 1f);
    }

    private void Star(int i)
    {
        if (i < StarImages.Length) StarImages[i]?.SetActive(true);
        // The map shows each level's best: kept the moment a star is reached, so leaving early keeps it too.
        LevelStars.Record(Engine.Prefs, BuildIndex.LevelOf(Engine.ActiveSceneIndex), i + 1, BuildIndex.LevelCount);
    }
}
