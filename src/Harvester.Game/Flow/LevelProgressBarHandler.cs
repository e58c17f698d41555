/*
 * Polls the crop counters each frame and turns their summed counts into a percentage of the field,
 * which drives the stars, the fill bar and the calls on the game manager. Created fills the
 * counter list once and Frame does not search again. The flags keep the one-time calls from
 * repeating as the sum goes on changing.
 */
using Harvester.Game.Harvest;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>
/// The level's progress: the share of the field taken into storage. Stars at 60, 75 and 90 percent; at 90
/// the level is complete (once per scene) and its milestone reports go out.
/// </summary>
public sealed class LevelProgressBarHandler : Component
{
    public int totalCropCount;
    public SceneObject?[] starImages = new SceneObject?[3];
    public Image? fillImage;
    public GameManager? gameManager;
    public readonly List<CarrotCountTextHandler> cropCountTextHandlers = new();
    public int currentTotalHarvestedCropCount;
    public bool isAdShown;
    public bool isGameEndCheckDone;

    protected override void Created()
    {
        cropCountTextHandlers.Clear();
        Engine.Objects.FindAll(cropCountTextHandlers);
        if (fillImage is not null) fillImage.FillAmount = 0f;
        foreach (var star in starImages) star?.SetActive(false);
    }

    protected override void Frame()
    {
        int sum = 0;
        foreach (var counter in cropCountTextHandlers) sum += counter.cumulativeCount;
        if (sum == currentTotalHarvestedCropCount) return;
        currentTotalHarvestedCropCount = sum;
        // Avoids dividing by zero; the sum is already recorded, so a total set later shows only
        // once the sum changes again.
        if (totalCropCount <= 0) return;
        // The cast prevents integer division: 45 of 60 gives 75, which lights the first two stars.
        float p = sum / (float)totalCropCount * 100f;

        if (p >= 60f)
        {
            Star(0);
            if (!isAdShown)
            {
                isAdShown = true;
                gameManager?.CropFinishedForAd();
            }
        }
        if (p >= 75f) Star(1);
        if (p >= 90f && !isGameEndCheckDone)
        {
            isGameEndCheckDone = true;
            Star(2);
            gameManager?.CropFinished();
            Analytics.GameReports.GameEndCheckForMAF(Engine, true, -5, -5);
        }
        if (fillImage is not null) fillImage.FillAmount = Math.Clamp(p / 100f, 0f, 1f);
    }

    private void Star(int i)
    {
        // A shorter star array just shows fewer stars.
        if (i < starImages.Length) starImages[i]?.SetActive(true);
    }
}
