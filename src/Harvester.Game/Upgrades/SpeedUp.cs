/*
 * Sells up to ten speed levels from a shop button, for coins or, when the balance is too small,
 * for a rewarded video. UpgradeSpeed takes the paid path or asks for the video, whose result
 * arrives in AdWatched; both raise currentLevel and then share ApplyNewLevel, which saves it, pops
 * the harvester and has the vehicle recompute its speed. Engine.Level.IsUpgrading stays set from
 * the purchase until the pop ends and holds off presses here and on the other lines that check it.
 * Between purchases, Frame polls the balance to switch the label between price and free offer.
 */
using System.Collections;
using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Settings;
using Harvester.Game.Vehicle;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>The speed line: each level raises the harvester's driving speed factor.</summary>
public sealed class SpeedUp : Component, ISpeedUpgradeOffer
{
    public const int HighestLevel = 10;
    public const float CheckPeriod = 0.3f;
    public const string ItemName = "Speed";

    public AudioSource? audioSource;
    public float buyumeOrani = 1f;
    public float animasyonSuresi = 0.5f;
    public int cost = 300;
    public TextLabel? levelText;
    public TextLabel? costText;
    public ProtectedInt currentLevel = 1;
    public SceneObject? player;
    public int currentCoin;
    public Image? freeAdImage;
    public bool isFreeAdAvailable;
    /// <summary>
    /// Seconds until the next balance check: the first wait is 0.24 s, later ones CheckPeriod.
    /// </summary>
    public float coinCheckCooldown = 0.24f;

    private int Level => currentLevel;

    protected override void Created()
    {
        costText = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) ?? costText;
        player = FindWithTag(Tags.Player);
        currentLevel = ReadLevel();
    }

    protected override void FirstFrame() => audioSource = GetComponent<AudioSource>() ?? audioSource;

    protected override void Enabled()
    {
        currentCoin = Engine.Wallet.Balance;
        currentLevel = ReadLevel();
        UpdateLevelText();
        CheckFreeAdAvailability();
    }

    /// <summary>
    /// Counts down in game time and looks at the balance on the first frame that begins with the
    /// wait used up. The labels are reworked only if the balance differs from the one last seen.
    /// </summary>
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

    /// <summary>The paid purchase, bound to the button.</summary>
    public void UpgradeSpeed()
    {
        // The level test comes before the offer test because CheckFreeAdAvailability leaves
        // isFreeAdAvailable as it was once the line is full.
        if (Engine.Level.IsUpgrading) return;
        if (Level > HighestLevel - 1) return;
        if (isFreeAdAvailable)
        {
            FindFirst<AdsManager>()?.ShowRewarded(Placements.UpgradeSpeed);
            return;
        }
        int price = UpgradePrice.Capped(cost, Level);
        // The offer flag can be up to one polling period old, for instance after another line has
        // just spent coins, so the balance is compared again before paying.
        if (Engine.Wallet.Balance < price) return;
        Engine.Level.IsUpgrading = true;
        // Sent before the level is raised, so the event carries the level the player is leaving:
        // buying level 5 reports 4.
        FindFirst<GameManager>()?.SendUpgradeEvent(ItemName, Level, price);
        Engine.Wallet.Balance = Engine.Wallet.Balance - price;
        Engine.Level.IsUpgradePurchased = true;
        currentLevel = Level + 1;
        ApplyNewLevel();
    }

    /// <summary>The free purchase after a rewarded video; a failed video only ends the busy state.</summary>
    public void AdWatched(bool success)
    {
        // Nothing is charged or reported on this path, and IsUpgradePurchased is left alone. Level
        // 9 is the last that can still rise.
        if (!success || Level > HighestLevel - 1)
        {
            Engine.Level.IsUpgrading = false;
            return;
        }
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

    /// <summary>
    /// Ends in CheckFreeAdAvailability, so refreshing the level also refreshes the price, the free
    /// offer and the badge; callers need no separate step for those.
    /// </summary>
    public void UpdateLevelText()
    {
        if (Level == HighestLevel)
        {
            if (levelText is not null) levelText.Text = "";
            SetCostText(UpgradePrice.Max);
            ShowBadge(false);
        }
        else if (levelText is not null)
        {
            levelText.Text = UpgradePrice.LevelText(Level);
        }
        CheckFreeAdAvailability();
    }

    /// <summary>The pop of one object: swell by <see cref="buyumeOrani"/> on each axis and settle back.</summary>
    public IEnumerator DoUpgradeAnim(Transform item)
    {
        HapticCue.Play(Engine, HapticPreset.Success);
        // Read when the routine first runs and restored at the end. A pop begun while the same
        // object was still swollen would take that size as its resting scale, which the busy check
        // in UpgradeSpeed prevents for presses.
        var start = item.LocalScale;
        var peak = start + new Vector3(buyumeOrani);
        float t = 0f;
        while (t < animasyonSuresi)
        {
            item.LocalScale = PopCurve.ScaleAt(start, peak, start, t, animasyonSuresi);
            t += Engine.Time.DeltaTime;
            yield return null;
        }
        item.LocalScale = start;
        Engine.Level.IsUpgrading = false;
    }

    /// <summary>
    /// Expects currentLevel already raised and IsUpgrading already set; the pop clears the flag, or
    /// the else branch does when there is no harvester to animate.
    /// </summary>
    private void ApplyNewLevel()
    {
        UpdateLevelText();
        // Saved before the vehicle recomputes its speed, which reads the saved level.
        Engine.ProtectedPrefs.SetInt(SavedKeys.SpeedLevel, Level);
        player ??= FindWithTag(Tags.Player);
        if (player is not null) StartRoutine(DoUpgradeAnim(player.Transform));
        else Engine.Level.IsUpgrading = false;
        audioSource?.Play();
        FindFirst<VehicleController>()?.UpdateSpeed();
    }

    private int ReadLevel() => UpgradeLevels.Capped(Engine.ProtectedPrefs.GetInt(SavedKeys.SpeedLevel, 1), HighestLevel);

    private void SetCostText(string text)
    {
        if (costText is not null) costText.Text = text;
    }

    private void ShowBadge(bool shown)
    {
        if (freeAdImage is not null) freeAdImage.IsEnabled = shown;
    }
}
