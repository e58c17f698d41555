/*
 * Sells blade rotation levels for coins from a shop button, and keeps the price label muted while
 * the balance is too small. UpgradeRotation checks the balance, the busy flag and the level limit,
 * then pays, saves the new level and starts a DoUpgradeAnim pop on the blade set and the cutting
 * part. Engine.Level.IsUpgrading is shared with the speed and strength lines: it is set before
 * paying and cleared when a pop ends, or at once when nothing can pop.
 */
using System.Collections;
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Vehicle;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>The blade rotation line: uncapped, no free offer, not reported; each level spins the blades 1.5 times faster.</summary>
public sealed class RotateUp : Component
{
    public AudioSource? audioSource;
    public float buyumeOrani = 1f;
    public float animasyonSuresi = 0.5f;
    public int cost = 300;
    public TextLabel? costText;
    public TextLabel? levelText;
    public ProtectedInt currentLevel = 1;
    public SceneObject? player;

    /// <summary>Answers a press the balance cannot pay (the line has no video offer); optional.</summary>
    public Flow.ScreenNote? note;

    /// <summary>
    /// Null until the first ShowAffordable call, so that call sets the colour whatever the answer;
    /// later calls, one per frame, touch the label only when the answer flips.
    /// </summary>
    private bool? shownAffordable;

    private int Level => currentLevel;

    protected override void Created()
    {
        // A label found among the children, inactive ones included, replaces the assigned one,
        // which is only the fallback.
        costText = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) ?? costText;
        player = FindWithTag(Tags.Player);
        currentLevel = ReadLevel();
    }

    protected override void FirstFrame() => audioSource = GetComponent<AudioSource>() ?? audioSource;

    protected override void Enabled()
    {
        currentLevel = ReadLevel();
        SetPriceText();
        UpdateLevelText();
        ShowAffordable();
    }

    public void UpdateLevelText()
    {
        if (levelText is not null) levelText.Text = UpgradePrice.LevelText(Level);
    }

    // The price turns muted while the balance cannot pay it; other lines bought meanwhile change the balance.
    protected override void Frame() => ShowAffordable();

    private void ShowAffordable()
    {
        if (costText is null) return;
        bool affordable = UpgradePrice.Affords(Engine.Wallet.Balance, UpgradePrice.Uncapped(cost, Level));
        if (shownAffordable == affordable) return;
        shownAffordable = affordable;
        costText.Color = affordable ? UiParts.DarkInk : UiParts.MutedInk;
    }

    /// <summary>The purchase, bound to the button; a player who cannot pay is told so.</summary>
    public void UpgradeRotation()
    {
        var price = UpgradePrice.Uncapped(cost, Level);
        if (!UpgradePrice.Affords(Engine.Wallet.Balance, price))
        {
            note?.Show(Flow.ScreenNote.NotEnoughCoins);
            return;
        }
        // Tested after the balance, so a player short of coins gets the note even while another
        // upgrade is popping.
        if (Engine.Level.IsUpgrading) return;
        if (Level >= UpgradeLevels.UncappedLimit) return;
        Engine.Level.IsUpgrading = true;
        Engine.Wallet.Balance = Engine.Wallet.Balance - (int)price;
        currentLevel = Level + 1;
        UpdateLevelText();
        SetPriceText();
        Engine.Prefs.SetInt(SavedKeys.RotateSpeed, Level);

        player ??= FindWithTag(Tags.Player);
        int strength = Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1);
        int started = 0;
        if (BladeSets.For(player, strength) is { } set) { StartRoutine(DoUpgradeAnim(set.Transform)); started++; }
        if (BladeSets.CuttingPart(player) is { } cutting) { StartRoutine(DoUpgradeAnim(cutting.Transform)); started++; }
        // With neither object found no pop runs to clear the flag, and leaving it set would block
        // the next purchase.
        if (started == 0) Engine.Level.IsUpgrading = false;
        audioSource?.Play();
        FindFirst<HarvesterBlades>()?.UpdateBladeRotateSpeed();
        FindFirst<ParticleEffectHandler>()?.UpdateSpeed();
    }

    /// <summary>The pop of one object, without vibration.</summary>
    public IEnumerator DoUpgradeAnim(Transform item)
    {
        // With a start scale of 1, a swell of 1 and 0.5 s, the scale is 1.5 at 0.125 s, nears 2
        // just before 0.25 s, drops to 1.5 at 0.25 s and is 1.2 at 0.4 s.
        var start = item.LocalScale;
        var peak = start + new Vector3(buyumeOrani);
        float t = 0f;
        while (t < animasyonSuresi)
        {
            item.LocalScale = PopCurve.ScaleAt(start, peak, start, t, animasyonSuresi);
            t += Engine.Time.DeltaTime;
            yield return null;
        }
        // The loop stops once t reaches the duration, so its last step falls short of the start
        // scale; this restores it exactly.
        item.LocalScale = start;
        Engine.Level.IsUpgrading = false;
    }

    private void SetPriceText()
    {
        if (costText is not null) costText.Text = UpgradePrice.UncappedText(cost, Level);
    }

    private int ReadLevel() => UpgradeLevels.Uncapped(Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1));
}
