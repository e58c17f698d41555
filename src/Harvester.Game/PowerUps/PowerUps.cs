using System.Numerics;
using Harvester.Game.Economy;
using Harvester.Game.Harvest;
using Harvester.Game.Upgrades;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.PowerUps;

/// <summary>
/// The level's four timed power-ups: applies each one, counts it down on its on-screen button, undoes it
/// when its time is up, and lets the upgrade station suspend and re-apply them.
/// </summary>
public sealed partial class PowerUps : Component, ICapacityPowerUp, IPowerUpStationControl
{
    public const string RechargeTextName = "Recharge Text";
    /// <summary>The capacity power-up fills every slot the storage has.</summary>
    public const int MaxCapacity = HarvesterSizes.SlotCount;
    public const float MagnetRadius = 10f;
    public const float NormalRadius = 5f;

    public SceneObject? Player;
    public SceneObject? RechargeNotice;
    public CuttingEffects? CuttingEffects;
    public Vector3 OriginalScale = new(HarvesterSizes.BladeScale);
    public float WidthGrowthPercent = UpgradeLines.WidthGrowthPercent;
    public SphereCollider? SphereCollider;
    public Button?[] Buttons = new Button?[PowerUpType.Count];
    public TextLabel?[] TimerTexts = new TextLabel?[PowerUpType.Count];
    public SceneObject?[] TimerFrames = new SceneObject?[PowerUpType.Count];
    public SceneObject?[] PlayImages = new SceneObject?[PowerUpType.Count];
    public bool IsHalted;

    /// <summary>Seconds left of each power-up, by type; zero or less means not running.</summary>
    public float[] Timers { get; } = new float[PowerUpType.Count];

    /// <summary>Whether each power-up's effect is in force, by type.</summary>
    public bool[] InForce { get; } = new bool[PowerUpType.Count];

    // The countdown text is rebuilt only when its whole seconds change, so steady frames allocate nothing.
    private readonly int[] shownSeconds = Enumerable.Repeat(-1, PowerUpType.Count).ToArray();

    public bool IsCapacityOn => InForce[PowerUpType.Capacity];

    protected override void Created()
    {
        RechargeNotice?.SetActive(false);
        PrepareButtons();
    }

    /// <summary>Hides each button's countdown until its power-up runs.</summary>
    public void PrepareButtons()
    {
        foreach (var kind in PowerUpType.All)
        {
            int i = kind.Number;
            var o = Buttons[i]?.SceneObject;
            if (o is null || o.ChildCount < 3)
            {
                Engine.Log.Warning($"PowerUps: the button {kind.ButtonName} or its play mark, frame and label are missing");
                continue;
            }
            var label = o.GetChild(2).GetComponent<TextLabel>();
            if (label is not null)
            {
                label.Text = "";
                label.IsEnabled = false;
            }
            TimerTexts[i] = label;
            TimerFrames[i] = o.GetChild(1);
            TimerFrames[i]!.SetActive(false);
            PlayImages[i] = o.GetChild(0);
        }
    }

    protected override void Frame()
    {
        if (IsHalted) return;
        foreach (var kind in PowerUpType.All) HandleTimer(kind);
    }

    /// <summary>One frame of a power-up: counts it down, or undoes it on the frame its time has run out.</summary>
    public void HandleTimer(PowerUpKind kind)
    {
        int i = kind.Number;
        if (CountDown(i)) return;
        InForce[i] = false;
        kind.Expire(this);
        Rearm(i);
    }

    /// <summary>
    /// One frame of a power-up's countdown. False only on the frame its time has just run out (the button
    /// still locked from the count), when the caller undoes the power-up.
    /// </summary>
    private bool CountDown(int i)
    {
        var label = TimerTexts[i];
        var button = Buttons[i];
        ref float timer = ref Timers[i];
        if (timer > 0f)
        {
            timer -= Engine.Time.DeltaTime;
            if (label is { IsEnabled: false }) label.IsEnabled = true;
            if (button is { Interactable: true })
            {
                button.Interactable = false;
                TimerFrames[i]?.SetActive(true);
                PlayImages[i]?.SetActive(false);
            }
            int seconds = (int)MathF.Floor(timer);
            if (label is not null && seconds != shownSeconds[i])
            {
                shownSeconds[i] = seconds;
                label.SetText(Countdown.MinutesSeconds(stackalloc char[Countdown.MaxLength], timer));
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
        return button is null ? !InForce[i] : button.Interactable;
    }

    private void Rearm(int i)
    {
        if (Buttons[i] is { } button) button.Interactable = true;
        TimerFrames[i]?.SetActive(false);
        PlayImages[i]?.SetActive(true);
    }

    /// <summary>A grant: the full time, the effect, and a refill of every other running power-up. A running one restarts; time is not added.</summary>
    public void Take(PowerUpKind kind)
    {
        Timers[kind.Number] = kind.Duration;
        kind.Apply(this);
        InForce[kind.Number] = true;
        ExtendActivePowerUps(kind.Placement);
    }

    /// <summary>Any grant refills every other running power-up to the full time and shows the recharge notice.</summary>
    public void ExtendActivePowerUps(string type)
    {
        foreach (var kind in PowerUpType.All)
        {
            if (!InForce[kind.Number] || type == kind.Placement) continue;
            Timers[kind.Number] = kind.Duration;
            RechargeNotice?.SetActive(true);
        }
    }

    /// <summary>Re-applies what the upgrade station suspended and resumes the count. Capacity was never removed.</summary>
    public void CheckForActivePowerUps()
    {
        foreach (var kind in PowerUpType.All)
        {
            if (kind.ResumesAfterStation && Timers[kind.Number] > 0f) kind.Apply(this);
        }
        IsHalted = false;
    }

    /// <summary>Entering the station: halts the count, puts the saved width and blades back and marks width and strength as not in force.</summary>
    public void SuspendPowerUps()
    {
        IsHalted = true;
        DeleteWidth();
        DeleteStrength();
        InForce[PowerUpType.Width] = false;
        InForce[PowerUpType.Strength] = false;
    }

    public void HaltPowerUps() => IsHalted = true;
}
