/*
 * Sells cutting width levels for coins or a rewarded video, and widens the harvester's blade set
 * and cutting part to match. Enabling it loads the saved level, applies the width and draws the
 * labels; after that, Frame polls the wallet and switches the button between price and free offer.
 * A paid press and a watched video both re-sync with the saved level, raise it by one and meet in
 * ApplyNewLevel, which saves it and starts the pops. The shared Engine.Level.IsUpgrading flag
 * blocks paid presses until a pop clears it.
 */
using System.Collections;
using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Settings;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>The cutting width line: each level stretches the mounted blade set and the cutting part sideways by 10 %.</summary>
public sealed class WidthUp : Component, IWidthUpgradeOffer
{
    public const int HighestLevel = 10;
    public const float CheckPeriod = 0.3f;
    public const string ItemName = "Width";
    public const float DefaultGrowthPercent = 10f;
    public const float DefaultBladeScale = HarvesterBuilder.BladeScale;

    public AudioSource? audioSource;
    /// <summary>
    /// Added to each axis of the scale to give the pop's peak, so it is an absolute amount and not
    /// a factor.
    /// </summary>
    public float buyumeOrani = 1f;
    public float animasyonSuresi = 0.5f;
    public int cost = 300;
    public TextLabel? costText;
    public TextLabel? levelText;
    public SceneObject? player;
    public ProtectedInt currentLevel = 1;
    public Image? freeAdImage;
    public bool isFreeAdAvailable;
    /// <summary>
    /// The balance at the last check, kept only so that Frame can skip the refresh while nothing
    /// has changed.
    /// </summary>
    public int currentCoin;
    public float coinCheckCooldown = 0.26f;
    public float upgradeBuyumeOrani = DefaultGrowthPercent;
    /// <summary>
    /// Only X is read, as the base scale UpdateWidth passes on.
    /// </summary>
    public Vector3 originalScale = new(DefaultBladeScale);

    private int Level => currentLevel;

    protected override void Created()
    {
        player = FindWithTag(Tags.Player);
        costText = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) ?? costText;
    }

    protected override void FirstFrame() => audioSource = GetComponent<AudioSource>() ?? audioSource;

    protected override void Enabled()
    {
        currentCoin = Engine.Wallet.Balance;
        currentLevel = ReadLevel();
        UpdateWidth();
        UpdateLevelText();
    }

    protected override void Frame()
    {
        // Counts down first and checks on a later frame, so the offer can lag behind the wallet by
        // about CheckPeriod.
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

    /// <summary>Gives the mounted blade set and the cutting part the saved width level's sideways scale.</summary>
    public void UpdateWidth()
    {
        // Repeats the tag lookup on each call for as long as no harvester has been found.
        player ??= FindWithTag(Tags.Player);
        currentLevel = ReadLevel();
        int strength = Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1);
        BladeSets.ApplyWidth(player, strength, Level, upgradeBuyumeOrani, originalScale.X);
    }

    /// <summary>The paid purchase, bound to the button.</summary>
    public void UpgradeWidth()
    {
        if (Engine.Level.IsUpgrading) return;
        // Tested before the offer because reaching the top leaves isFreeAdAvailable unchanged; a
        // stale true would otherwise still open a video.
        if (Level > HighestLevel - 1) return;
        if (isFreeAdAvailable)
        {
            FindFirst<AdsManager>()?.ShowRewarded(Placements.UpgradeWidth);
            return;
        }
        // Reloads the saved level and its width first, since the price depends on that level and
        // the pop multiplies whatever X scale it finds.
        UpdateWidth();
        // With cost 300, leaving level 1 costs 300, level 4 costs 300 × 8 = 2400, and level 9, the
        // last one sold, 300 × 256 = 76800.
        int price = UpgradePrice.Capped(cost, Level);
        // The offer flag may predate a recent spend, so the live balance decides.
        if (Engine.Wallet.Balance < price) return;
        Engine.Level.IsUpgrading = true;
        // Sent before the increment, so it reports the level being left.
        FindFirst<GameManager>()?.SendUpgradeEvent(ItemName, Level, price);
        Engine.Wallet.Balance = Engine.Wallet.Balance - price;
        Engine.Level.IsUpgradePurchased = true;
        currentLevel = Level + 1;
        ApplyNewLevel();
    }

    /// <summary>The free purchase after a rewarded video; a failed video only ends the busy state.</summary>
    public void AdWatched(bool success)
    {
        if (!success || Level > HighestLevel - 1)
        {
            Engine.Level.IsUpgrading = false;
            return;
        }
        UpdateWidth();
        Engine.Level.IsUpgrading = true;
        currentLevel = Level + 1;
        ApplyNewLevel();
    }

    public void CheckFreeAdAvailability()
    {
        if (Level > HighestLevel - 1)
        {
            SetCostText(UpgradePrice.Max);
            ShowBadge(false);
            return;
        }
        FreeAdAvailable(Engine.Wallet.Balance < UpgradePrice.Capped(cost, Level));
    }

    public void FreeAdAvailable(bool available)
    {
        isFreeAdAvailable = available;
        ShowBadge(available);
        SetCostText(available ? UpgradePrice.Free : UpgradePrice.CappedText(cost, Level));
    }

    public void UpdateLevelText()
    {
        // Equality is enough: ReadLevel clamps to HighestLevel and both purchase paths stop there.
        if (Level == HighestLevel)
        {
            if (levelText is not null) levelText.Text = "";
            SetCostText(UpgradePrice.Max);
        }
        else if (levelText is not null)
        {
            levelText.Text = UpgradePrice.LevelText(Level);
        }
        CheckFreeAdAvailability();
    }

    /// <summary>The widening pop: it ends one growth step wider than it started, which is the width change itself.</summary>
    public IEnumerator DoUpgradeAnim(Transform? item)
    {
        if (item is null) yield break;
        HapticCue.Play(Engine, HapticPreset.Success);
        var start = item.LocalScale;
        var peak = start + new Vector3(buyumeOrani);
        // At 10 per cent, an X scale of 1 ends at 1.1, while Y and Z return to their start.
        var target = start with { X = start.X * (1f + upgradeBuyumeOrani / 100f) };
        float t = 0f;
        while (t < animasyonSuresi)
        {
            item.LocalScale = PopCurve.ScaleAt(start, peak, target, t, animasyonSuresi);
            t += Engine.Time.DeltaTime;
            yield return null;
        }
        // The loop's last step falls short of the full duration, so the exact target is set here.
        item.LocalScale = target;
        Engine.Level.IsUpgrading = false;
    }

    private void ApplyNewLevel()
    {
        UpdateLevelText();
        Engine.ProtectedPrefs.SetInt(SavedKeys.WidthLevel, Level);
        int strength = Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1);
        int started = 0;
        if (BladeSets.For(player, strength) is { } set) { StartRoutine(DoUpgradeAnim(set.Transform)); started++; }
        if (BladeSets.CuttingPart(player) is { } cutting) { StartRoutine(DoUpgradeAnim(cutting.Transform)); started++; }
        // With nothing to animate, no routine would clear the flag and later paid presses would be
        // refused.
        if (started == 0) Engine.Level.IsUpgrading = false;
        audioSource?.Play();
    }

    /// <summary>
    /// A missing save counts as level 1; a saved 0 becomes 1 and a saved 25 becomes 10.
    /// </summary>
    private int ReadLevel() => UpgradeLevels.Capped(Engine.ProtectedPrefs.GetInt(SavedKeys.WidthLevel, 1), HighestLevel);

    private void SetCostText(string text)
    {
        if (costText is not null) costText.Text = text;
    }

    private void ShowBadge(bool shown)
    {
        if (freeAdImage is not null) freeAdImage.IsEnabled = shown;
    }
}
