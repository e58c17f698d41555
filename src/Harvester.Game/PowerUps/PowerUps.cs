using System.Numerics;
using Harvester.Game.Ads;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Harvest;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.PowerUps;

/// <summary>
/// The level's four timed power-ups: applies each one, counts it down on its on-screen button, undoes it
/// when its time is up, and lets the upgrade station suspend and re-apply them.
/// </summary>
public sealed partial class PowerUps : Component, IPowerUpGrants, ICapacityPowerUp, IPowerUpStationControl
{
    public const string RechargeTextName = "Recharge Text";
    public const int MaxCapacity = 1500;
    public const float MagnetRadius = 10f;
    public const float NormalRadius = 5f;

    /// <summary>The on-screen buttons, by power-up type.</summary>
    public static readonly string[] ButtonNames = ["BladeCountUpAd", "BladeWidthUpAd", "MagnetAd", "CapacityUpAd"];

    public SceneObject? player;
    public SceneObject? rechargeText;
    public ParticleEffectHandler? particleEffectHandler;
    public Vector3 originalScale = new(HarvesterBuilder.BladeScale);
    public float upgradeBuyumeOrani = 10f;
    public float powerUpTime = 30f;
    public bool isWidthUpgradeOn, isStrengthUpgradeOn, isMagnetOn, isCapacityOn;
    public float strengthTimer, widthTimer, magnetTimer, capacityTimer;
    public SphereCollider? sphereCollider;
    public Button?[] buttons = new Button?[4];
    public TextLabel?[] timerTexts = new TextLabel?[4];
    public SceneObject?[] timerFrames = new SceneObject?[4];
    public SceneObject?[] playImages = new SceneObject?[4];
    public bool isHalted;

    // The countdown text is rebuilt only when its whole seconds change, so steady frames allocate nothing.
    private readonly int[] shownSeconds = [-1, -1, -1, -1];

    public bool IsCapacityOn => isCapacityOn;

    bool IPowerUpStationControl.isHalted { get => isHalted; set => isHalted = value; }
    bool IPowerUpStationControl.isWidthUpgradeOn { get => isWidthUpgradeOn; set => isWidthUpgradeOn = value; }
    bool IPowerUpStationControl.isStrengthUpgradeOn { get => isStrengthUpgradeOn; set => isStrengthUpgradeOn = value; }

    protected override void Created()
    {
        player = FindWithTag(Tags.Player);
        rechargeText = Find(RechargeTextName);
        rechargeText?.SetActive(false);
        particleEffectHandler = FindFirst<ParticleEffectHandler>();
        var packer = FindFirst<PackerPlayerFollow>();
        if (packer is { SceneObject.ChildCount: > 0 }) sphereCollider = packer.SceneObject.GetChild(0).GetComponent<SphereCollider>();
        GetButtons();
    }

    public void GetButtons()
    {
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            var o = Find(ButtonNames[i]);
            buttons[i] = o?.GetComponent<Button>();
            if (o is null || o.ChildCount < 3)
            {
                Engine.Log.Warning($"PowerUps: the button {ButtonNames[i]} or its play mark, frame and label are missing");
                continue;
            }
            var label = o.GetChild(2).GetComponent<TextLabel>();
            if (label is not null)
            {
                label.Text = "";
                label.IsEnabled = false;
            }
            timerTexts[i] = label;
            timerFrames[i] = o.GetChild(1);
            timerFrames[i]!.SetActive(false);
            playImages[i] = o.GetChild(0);
        }
    }

    protected override void Frame()
    {
        if (isHalted) return;
        HandleStrengthTimer();
        HandleWidthTimer();
        HandleMagnetTimer();
        HandleCapacityTimer();
    }

    public void HandleStrengthTimer()
    {
        if (CountDown(PowerUpType.Strength, ref strengthTimer, isStrengthUpgradeOn)) return;
        isStrengthUpgradeOn = false;
        DeleteStrength();
        particleEffectHandler?.UpdateSpeed();
        Rearm(PowerUpType.Strength);
    }

    public void HandleWidthTimer()
    {
        if (CountDown(PowerUpType.Width, ref widthTimer, isWidthUpgradeOn)) return;
        isWidthUpgradeOn = false;
        DeleteWidth();
        Rearm(PowerUpType.Width);
    }

    public void HandleMagnetTimer()
    {
        if (CountDown(PowerUpType.Magnet, ref magnetTimer, isMagnetOn)) return;
        isMagnetOn = false;
        DeleteMagnet();
        Rearm(PowerUpType.Magnet);
    }

    public void HandleCapacityTimer()
    {
        if (CountDown(PowerUpType.Capacity, ref capacityTimer, isCapacityOn)) return;
        isCapacityOn = false;
        DeleteCapacity();
        Rearm(PowerUpType.Capacity);
    }

    /// <summary>
    /// One frame of a power-up's countdown. False only on the frame its time has just run out (the button
    /// still locked from the count), when the caller undoes the power-up.
    /// </summary>
    private bool CountDown(int i, ref float timer, bool isOn)
    {
        var label = timerTexts[i];
        var button = buttons[i];
        if (timer > 0f)
        {
            timer -= Engine.Time.DeltaTime;
            if (label is { IsEnabled: false }) label.IsEnabled = true;
            if (button is { Interactable: true })
            {
                button.Interactable = false;
                timerFrames[i]?.SetActive(true);
                playImages[i]?.SetActive(false);
            }
            int seconds = (int)MathF.Floor(timer);
            if (label is not null && seconds != shownSeconds[i])
            {
                shownSeconds[i] = seconds;
                label.Text = Countdown.MinutesSeconds(timer);
            }
            return true;
        }
        if (label is { IsEnabled: true })
        {
            label.Text = "";
            label.IsEnabled = false;
            shownSeconds[i] = -1;
        }
        // An interactable button means nothing was running; without its button the flag tells.
        return button is null ? !isOn : button.Interactable;
    }

    private void Rearm(int i)
    {
        if (buttons[i] is { } button) button.Interactable = true;
        timerFrames[i]?.SetActive(false);
        playImages[i]?.SetActive(true);
    }

    public void StrengthPowerUpTaken()
    {
        strengthTimer = powerUpTime;
        StrengthPowerUp();
        isStrengthUpgradeOn = true;
        ExtendActivePowerUps(Placements.Strength);
    }

    public void WidthPowerUpTaken()
    {
        widthTimer = powerUpTime;
        WidthPowerUp();
        isWidthUpgradeOn = true;
        ExtendActivePowerUps(Placements.Width);
    }

    public void MagnetPowerUpTaken()
    {
        magnetTimer = powerUpTime;
        MagnetPowerUp();
        isMagnetOn = true;
        ExtendActivePowerUps(Placements.Magnet);
    }

    public void CapacityPowerUpTaken()
    {
        capacityTimer = powerUpTime;
        CapacityPowerUp();
        isCapacityOn = true;
        ExtendActivePowerUps(Placements.Capacity);
    }

    /// <summary>Any grant refills every other running power-up to the full time and shows the recharge notice.</summary>
    public void ExtendActivePowerUps(string type)
    {
        if (isStrengthUpgradeOn && type != Placements.Strength) Refill(ref strengthTimer);
        if (isWidthUpgradeOn && type != Placements.Width) Refill(ref widthTimer);
        if (isMagnetOn && type != Placements.Magnet) Refill(ref magnetTimer);
        if (isCapacityOn && type != Placements.Capacity) Refill(ref capacityTimer);
    }

    private void Refill(ref float timer)
    {
        timer = powerUpTime;
        rechargeText?.SetActive(true);
    }

    /// <summary>Re-applies what the upgrade station suspended and resumes the count. Capacity was never removed.</summary>
    public void CheckForActivePowerUps()
    {
        if (strengthTimer > 0f) StrengthPowerUp();
        if (widthTimer > 0f) WidthPowerUp();
        if (magnetTimer > 0f) MagnetPowerUp();
        isHalted = false;
    }

    /// <summary>The station's entry, for binding to UI events.</summary>
    public void DeletePowerUps()
    {
        isHalted = true;
        DeleteWidth();
        DeleteStrength();
        isWidthUpgradeOn = false;
        isStrengthUpgradeOn = false;
    }

    public void HaltPowerUps() => isHalted = true;
}
