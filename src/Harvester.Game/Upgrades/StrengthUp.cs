/*
 * Sells blade strength levels up to BladeSets.HighestStrength, for coins or, when the balance is
 * too small, for a rewarded video. UpgradeBlades and AdWatched each raise currentLevel and hand
 * over to ApplyNewLevel, which saves the level, mounts the matching blade set and pops it together
 * with the cutting part. Mounting has to come first, because the pop animates the set of the new
 * level. WidthUp is asked to re-apply the width around these steps, and Engine.Level.IsUpgrading
 * marks the line busy until a pop ends.
 */
using System.Collections;
using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Settings;
using Harvester.Game.Vehicle;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>The blade strength line: each level mounts a bigger blade set.</summary>
public sealed class StrengthUp : Component, IStrengthUpgradeOffer
{
    public const int HighestLevel = BladeSets.HighestStrength;
    public const float CheckPeriod = 0.3f;
    public const string ItemName = "Blade";

    public AudioSource? audioSource;
    public float buyumeOrani = 1f;
    public float animasyonSuresi = 0.5f;
    public int cost = 300;
    public TextLabel? levelText;
    public TextLabel? costText;
    public ProtectedInt currentLevel = 1;
    public SceneObject? player;
    /// <summary>
    /// The balance seen at the last check; Frame compares against it to skip the label work while
    /// nothing has changed.
    /// </summary>
    public int currentCoin;
    public Image? freeAdImage;
    public bool isFreeAdAvailable;
    public float coinCheckCooldown = 0.19f;
    public WidthUp? widthUp;

    private int Level => currentLevel;

    protected override void Created()
    {
        widthUp = FindFirst<WidthUp>();
        costText = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) ?? costText;
        player = FindWithTag(Tags.Player);
        currentLevel = ReadLevel();
        // At level 1 the harvester keeps whichever set is already active; from level 2 the saved
        // level's set is mounted. The width follows the mount so that it is applied with the right
        // set in place.
        if (Level != 1) BladeSets.Mount(player, Level);
        widthUp?.UpdateWidth();
    }

    protected override void FirstFrame()
    {
        audioSource = GetComponent<AudioSource>() ?? audioSource;
        // The width button may come alive after this one when the shop first opens.
        widthUp ??= FindFirst<WidthUp>();
    }

    protected override void Enabled()
    {
        // Taken afresh on each enabling, since coins may have changed while the button was
        // disabled and Frame was not polling.
        currentCoin = Engine.Wallet.Balance;
        currentLevel = ReadLevel();
        SetCostText(Level > HighestLevel - 1 ? UpgradePrice.Max : UpgradePrice.CappedText(cost, Level));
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

    /// <summary>The paid purchase, bound to the button.</summary>
    public void UpgradeBlades()
    {
        if (Engine.Level.IsUpgrading) return;
        if (Level > HighestLevel - 1) return;
        // While the offer stands, a press asks for the video and ends here: no coins move and the
        // level waits for AdWatched.
        if (isFreeAdAvailable)
        {
            FindFirst<AdsManager>()?.ShowRewarded(Placements.UpgradeStrength);
            return;
        }
        int price = UpgradePrice.Capped(cost, Level);
        // Guards against an offer flag that has not caught up with a balance spent since the last
        // poll.
        if (Engine.Wallet.Balance < price) return;
        Engine.Level.IsUpgrading = true;
        FindFirst<GameManager>()?.SendUpgradeEvent(ItemName, Level, price);
        Engine.Wallet.Balance = Engine.Wallet.Balance - price;
        currentLevel = Level + 1;
        // Set for paid upgrades only; the video path in AdWatched does not touch it.
        Engine.Level.IsUpgradePurchased = true;
        ApplyNewLevel();
    }

    /// <summary>The free purchase after a rewarded video; a failed video only ends the busy state.</summary>
    public void AdWatched(bool success)
    {
        // A reward that arrives when the line is already full grants nothing: there is no eleventh blade set.
        if (!success || Level > HighestLevel - 1)
        {
            Engine.Level.IsUpgrading = false;
            return;
        }
        Engine.Level.IsUpgrading = true;
        currentLevel = Level + 1;
        ApplyNewLevel();
        CheckFreeAdAvailability();
    }

    public void CheckFreeAdAvailability()
    {
        // A full line shows neither price nor offer. Below that, the offer stands exactly when the
        // balance is under the price; a balance equal to the price can still pay.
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
        // At the top level the level text is blanked and the price label alone says the line is
        // full.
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

    /// <summary>The pop of one object, with the width re-applied before and after so the set keeps its width.</summary>
    public IEnumerator DoUpgradeAnim(Transform item)
    {
        HapticCue.Play(Engine, HapticPreset.Success);
        widthUp ??= FindFirst<WidthUp>();
        // Runs before the scale is read, so start already includes the width; otherwise the pop
        // would settle back on a scale without it.
        widthUp?.UpdateWidth();
        var start = item.LocalScale;
        // The swell is added to each axis, not multiplied: a set 3 wide and 1 high peaks near 4
        // and 2 with the default of 1.
        var peak = start + new Vector3(buyumeOrani);
        float t = 0f;
        while (t < animasyonSuresi)
        {
            item.LocalScale = PopCurve.ScaleAt(start, peak, start, t, animasyonSuresi);
            t += Engine.Time.DeltaTime;
            yield return null;
        }
        item.LocalScale = start;
        widthUp?.UpdateWidth();
        Engine.Level.IsUpgrading = false;
    }

    /// <summary>
    /// Expects currentLevel raised and IsUpgrading set by the caller. The level is copied once and
    /// used for saving, mounting and choosing the object to pop, so these agree.
    /// </summary>
    private void ApplyNewLevel()
    {
        int level = Level;
        UpdateLevelText();
        SetCostText(level >= HighestLevel ? UpgradePrice.Max : UpgradePrice.CappedText(cost, level));
        Engine.ProtectedPrefs.SetInt(SavedKeys.StrengthLevel, level);
        player ??= FindWithTag(Tags.Player);
        // Level 4 activates child 2 of the blade container and switches the other sets off. If the
        // harvester lacks that set, Mount changes nothing and only the cutting part can pop.
        BladeSets.Mount(player, level);
        int started = 0;
        if (BladeSets.For(player, level) is { } set) { StartRoutine(DoUpgradeAnim(set.Transform)); started++; }
        if (BladeSets.CuttingPart(player) is { } cutting) { StartRoutine(DoUpgradeAnim(cutting.Transform)); started++; }
        // Each started pop clears the flag when it finishes; if none started, it must be cleared
        // here or the button would stay blocked.
        if (started == 0) Engine.Level.IsUpgrading = false;
        audioSource?.Play();
        FindFirst<HarvesterBlades>()?.UpdateBladeRotateSpeed();
        FindFirst<ParticleEffectHandler>()?.UpdateSpeed();
    }

    /// <summary>
    /// The saved level is capped at HighestLevel and defaults to 1 when nothing is saved.
    /// </summary>
    private int ReadLevel() => UpgradeLevels.Capped(Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1), HighestLevel);

    private void SetCostText(string text)
    {
        if (costText is not null) costText.Text = text;
    }

    private void ShowBadge(bool shown)
    {
        if (freeAdImage is not null) freeAdImage.IsEnabled = shown;
    }
}
