using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>
/// The local market line: uncapped; level L lets the local market buy L × its default amount per sale.
/// No animation, no sound and no busy flag, so it can be bought while another line pops.
/// </summary>
public sealed class LocalFarmUp : Component, ILocalMarketUpgradeOffer
{
    public const float CheckPeriod = 0.3f;
    public const string ItemName = "LocalMarketCapacity";

    public int cost = 300;
    public TextLabel? levelText;
    public TextLabel? costText;
    public int currentLevel = 1;
    public Image? freeAdImage;
    public bool isFreeAdAvailable;
    public int currentCoin;
    public float coinCheckCooldown = 0.2f;

    protected override void Created() => currentLevel = ReadLevel();

    protected override void Enabled()
    {
        currentCoin = Engine.Wallet.Balance;
        currentLevel = ReadLevel();
        UpdateLevelText();
        CheckFreeAdAvailability();
    }

    protected override void Frame()
    {
        if (coinCheckCooldown > 0f)
        {
            coinCheckCooldown -= Engine.Time.DeltaTime;
            return;
        }
        coinCheckCooldown = CheckPeriod;
        int balance = Engine.Wallet.Balance;
        if (balance == currentCoin) return;
        currentCoin = balance;
        CheckFreeAdAvailability();
    }

    public void CheckFreeAdAvailability() =>
        FreeAdAvailable(!UpgradePrice.Affords(Engine.Wallet.Balance, UpgradePrice.Uncapped(cost, currentLevel)));

    public void FreeAdAvailable(bool available)
    {
        isFreeAdAvailable = available;
        if (freeAdImage is not null) freeAdImage.IsEnabled = available;
        SetCostText(available ? UpgradePrice.Free : UpgradePrice.UncappedText(cost, currentLevel));
    }

    public void UpdateLevelText()
    {
        if (levelText is not null) levelText.Text = UpgradePrice.LevelText(currentLevel);
        SetCostText(UpgradePrice.UncappedText(cost, currentLevel));
        CheckFreeAdAvailability();
    }

    /// <summary>The paid purchase, bound to the button; the local market sells the new amount at once.</summary>
    public void UpgradeLocalFarm()
    {
        if (isFreeAdAvailable)
        {
            FindFirst<AdsManager>()?.ShowRewarded(Placements.UpgradeLocalMarket);
            return;
        }
        var wide = UpgradePrice.Uncapped(cost, currentLevel);
        if (!UpgradePrice.Affords(Engine.Wallet.Balance, wide)) return;
        if (currentLevel >= UpgradeLevels.UncappedLimit) return;
        int price = (int)wide;
        FindFirst<GameManager>()?.SendUpgradeEvent(ItemName, currentLevel, price);
        Engine.Wallet.Balance = Engine.Wallet.Balance - price;
        currentLevel++;
        UpdateLevelText();
        Engine.Prefs.SetInt(SavedKeys.MarketLevel, currentLevel);
        FindFirst<LocalMarketTrigger>()?.RefreshCapacity();
    }

    /// <summary>A free level after a rewarded video; the local market takes it at the next level start.</summary>
    public void AdWatched(bool success)
    {
        if (success && currentLevel < UpgradeLevels.UncappedLimit)
        {
            currentLevel++;
            UpdateLevelText();
            Engine.Prefs.SetInt(SavedKeys.MarketLevel, currentLevel);
        }
        Engine.Level.IsUpgrading = false;
    }

    private void SetCostText(string text)
    {
        if (costText is not null) costText.Text = text;
    }

    private int ReadLevel() => UpgradeLevels.Uncapped(Engine.Prefs.GetInt(SavedKeys.MarketLevel, 1));
}
