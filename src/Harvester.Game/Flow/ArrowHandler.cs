using Harvester.Game.Harvest;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>
/// Teaches the loop on a new player's first plays of level 1: a sell arrow once storage is full, an
/// upgrade arrow once selling has begun, and a level arrow once the level is complete and the others are done.
/// </summary>
public sealed class ArrowHandler : Component
{
    public const float CheckInterval = 0.2f;

    public SceneObject? sellArrow;
    public SceneObject? upgradeArrow;
    public SceneObject? levelArrow;
    public GameManager? gameManager;
    public MenuManager? menuManager;
    public bool issellArrowInUse;
    public bool isUpgradeArrowInUse;
    public bool islevelArrowInUse;
    public bool isArrowExist;
    public float handleLevelArrowCooldown = CheckInterval;

    protected override void Created()
    {
        // Two level advances mean the player has seen the whole loop.
        if (Engine.ActiveSceneIndex == BuildIndex.OfLevel(1) && Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0) is 0 or 1)
        {
            islevelArrowInUse = true;
            issellArrowInUse = true;
        }
        menuManager = FindFirst<MenuManager>();
        gameManager = FindFirst<GameManager>();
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
        if (isUpgradeArrowInUse) UpgradeStep();
        if (islevelArrowInUse) LevelStep();
    }

    private void SellStep()
    {
        if (TotalCropCount.FillLevel >= GameManager.capacity)
        {
            isArrowExist = true;
            if (sellArrow is { ActiveSelf: false }) sellArrow.SetActive(true);
        }
        if (sellArrow is { ActiveSelf: true } && GameManager.isSelling)
        {
            sellArrow.SetActive(false);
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
