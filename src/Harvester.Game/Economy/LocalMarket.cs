using System.Globalization;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Physics;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Economy;

/// <summary>
/// The local market beside the field. Its menu shows while the harvester is in the area; once activated
/// for the level it sells up to "MarketLevel" × 100 crops per sale, at most once every ten seconds.
/// </summary>
public sealed class LocalMarket : Component, IPhysicsHooks
{
    public const string MenuName = "LocalFarmMenu";

    public int DefaultAmount = 100;
    public int Amount = 100;
    public SceneObject? MenuPanel;

    /// <summary>Where the crops sold here fly to ("CarrotTarget2").</summary>
    public Transform? DropPoint;
    public TextLabel? TimerText;
    public bool ShopPermanentOpen;
    public float Timer = 10f;
    public bool IsShopOpen;
    public bool IsShopOn;
    public bool ShopCooldown;
    /// <summary>The harvester's storage, set by the scene builder.</summary>
    public CropStorage? Storage;
    /// <summary>The level's menus, set by the scene builder.</summary>
    public ILevelScreens? MenuManager;
    public float MenuCloseTimer;
    public float OnTriggerStayCooldown = 0.2f;

    /// <summary>
    /// How far (world units) the harvester's centre must be beyond the pad before the offer goes: about a
    /// harvester's length clear of it, so rolling over the pad or stopping just past it leaves the offer up.
    /// </summary>
    public float LeaveMargin = 6f;

    private Transform? harvester;
    private Collider? pad;

    private static readonly WaitSeconds CooldownTime = new(1.5f);
    /// <summary>
    /// The second now on the label, so the text is rewritten only when it changes; -1 means the
    /// label is blank, a value no running timer gives.
    /// </summary>
    private int shownTimer = -1;

    protected override void Created() => cooldown = NewCooldown();

    protected override void FirstFrame()
    {
        RefreshCapacity();
        MenuPanel?.SetActive(false);
        harvester = FindWithTag(Tags.Player)?.Transform;
        pad = GetComponent<Collider>();
        TimerText?.ReserveText(16);
    }

    /// <summary>Whether the harvester is clearly away from the pad (or gone): its centre beyond the pad's edge by <see cref="LeaveMargin"/>.</summary>
    private bool ClearlyLeft()
    {
        if (harvester is null || pad is null || !harvester.SceneObject.IsAlive) return true;
        var bounds = pad.ComputeBounds();
        var p = harvester.Position;
        float dx = MathF.Max(0f, MathF.Max(bounds.Min.X - p.X, p.X - bounds.Max.X));
        float dz = MathF.Max(0f, MathF.Max(bounds.Min.Z - p.Z, p.Z - bounds.Max.Z));
        return dx * dx + dz * dz > LeaveMargin * LeaveMargin;
    }

    /// <summary>
    /// Amount is a cached product, so this must run again after the saved level changes; level 3
    /// gives 300, and no saved level counts as 1.
    /// </summary>
    public void RefreshCapacity() => Amount = Engine.Prefs.GetInt(SavedKeys.MarketLevel, 1) * DefaultAmount;

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Player || IsShopOn) return;
        if (!ShopCooldown)
        {
            MenuPanel?.SetActive(true);
            IsShopOn = true;
        }
        if (IsShopOpen && ShopPermanentOpen) SellInSmallMarket();
    }

    void IPhysicsHooks.TriggerStaying(Collider other)
    {
        if (OnTriggerStayCooldown > 0f)
        {
            OnTriggerStayCooldown -= Engine.Time.DeltaTime;
            return;
        }
        OnTriggerStayCooldown = 0.2f;
        if (other.Tag == Tags.Player) MenuCloseTimer = 1f;
    }

    void IPhysicsHooks.TriggerLeft(Collider other)
    {
        if (other.Tag != Tags.Player || MenuCloseTimer > 0f || !ClearlyLeft()) return;
        IsShopOn = false;
        MenuManager?.ContinueToGame(1, false);
    }

    protected override void Frame()
    {
        if (MenuCloseTimer > 0f) MenuCloseTimer -= Engine.Time.DeltaTime;
        // The offer stays until the harvester is clearly away, not merely past the pad's edge.
        if (MenuCloseTimer <= 0f && IsShopOn && ClearlyLeft())
        {
            IsShopOn = false;
            MenuManager?.ContinueToGame(1, false);
        }
        if (!ShopPermanentOpen) return;

        if (Timer > 0f)
        {
            IsShopOpen = false;
            int whole = (int)Timer;
            if (TimerText is not null && whole != shownTimer)
            {
                shownTimer = whole;
                Span<char> digits = stackalloc char[11];
                whole.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
                TimerText.SetText(digits[..n]);
            }
            Timer -= Engine.Time.DeltaTime;
        }
        else
        {
            IsShopOpen = true;
            if (MenuPanel is { ActiveInHierarchy: true }) SellInSmallMarket();
            if (TimerText is not null && shownTimer != -1)
            {
                shownTimer = -1;
                TimerText.Text = "";
            }
        }
    }

    /// <summary>Starts a local sale when there is something to sell and no sale runs.</summary>
    public void SellInSmallMarket()
    {
        if (Engine.CropBin.AllTypesEmpty || Engine.Level.IsSelling) return;
        Engine.Log.Info(Engine.Level.IsSelling ? "is sellingTrue" : "is sellingFalse");
        Timer = 10f;
        Engine.Level.IsGrandMarket = false;
        Engine.Level.SaleDropPoint = DropPoint;
        Storage?.SellInSmallMarket(Amount);
    }

    /// <summary>Keeps the offer from opening again at once after it closed.</summary>
    public void StartShopCooldown()
    {
        // The market's own cooldown routine, made once and begun again; one of its own if the last still runs.
        cooldown ??= NewCooldown();
        Engine.Routines.Run(this, cooldown.Busy ? NewCooldown() : cooldown.Begin());
    }

    private DelayedCall? cooldown;

    /// <summary>The cooldown: the offer closes and stays shut for 1.5 s.</summary>
    private DelayedCall NewCooldown() => new(CooldownTime, () => ShopCooldown = false, () =>
    {
        IsShopOn = false;
        ShopCooldown = true;
    });
}
