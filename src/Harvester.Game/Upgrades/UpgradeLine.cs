using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>
/// One upgrade button of the shop, driven by its row of <see cref="UpgradeLines"/>: the level, its price, the
/// "MAX" and "FREE" states, the paid purchase and the free one after a rewarded video. What a level changes on
/// the harvester or the market is in the other half of this class.
/// </summary>
public sealed partial class UpgradeLine : Component
{
    /// <summary>The line this button sells, set by <see cref="For"/> when the shop is built.</summary>
    public UpgradeLineRow Row { get; private set; } = UpgradeLines.Speed;

    public AudioSource? AudioSource;
    public float PopGrowth = 1f;
    public float PopSeconds = 0.5f;
    public int Cost = 300;
    public TextLabel? LevelText;
    public TextLabel? CostText;
    /// <summary>The price beside "FREE" (empty while the price text itself shows it, and at "MAX").</summary>
    public TextLabel? PriceNote;
    public ProtectedInt CurrentLevel = 1;
    public Image? FreeAdImage;
    /// <summary>The free offer stands: the next press asks for a rewarded video instead of buying.</summary>
    public bool IsFreeOfferShown;

    /// <summary>Answers a press the balance cannot pay on a line with no video offer; optional.</summary>
    public ScreenNote? Note;

    /// <summary>Reports the paid purchases.</summary>
    public ILevelFlow? GameManager;

    private bool? shownAffordable;
    private Action<int>? balanceChanged;
    private BigInteger cachedPrice;
    private int pricedLevel = -1, pricedCost;

    private int Level => CurrentLevel;

    private bool AtTop => Level >= Row.HighestLevel;

    // The price is asked for every frame on a line without an offer; a price beyond 32 bits would allocate each time.
    private BigInteger Price
    {
        get
        {
            if (pricedLevel != Level || pricedCost != Cost)
            {
                cachedPrice = Row.Capped ? UpgradePrice.Capped(Cost, Level) : UpgradePrice.Uncapped(Cost, Level);
                pricedLevel = Level;
                pricedCost = Cost;
            }
            return cachedPrice;
        }
    }

    private string PriceText => Row.Capped ? UpgradePrice.CappedText(Cost, Level) : UpgradePrice.UncappedText(Cost, Level);

    private bool BalancePays => UpgradePrice.Affords(Engine.Wallet.Balance, Price);

    /// <summary>Takes its row; the builder calls it once, right after adding the component.</summary>
    public UpgradeLine For(UpgradeLineRow row)
    {
        Row = row;
        return this;
    }

    protected override void Created()
    {
        ads = Engine.Game.Ads;
        // Followed for the line's whole life and heeded while it shows: subscribing at each opening of the shop made a new
        // handler list each time.
        balanceChanged = _ =>
        {
            if (IsActiveAndEnabled) ShowBalanceState();
        };
        Engine.Wallet.Changed += balanceChanged;
        LevelText?.ReserveText(TextRoom);
        CostText?.ReserveText(TextRoom);
        PriceNote?.ReserveText(TextRoom);
        CurrentLevel = ReadLevel();
        if (Row.Change == UpgradeChange.BladeStrength) MountSavedBlades();
    }

    protected override void Enabled()
    {
        CurrentLevel = ReadLevel();
        if (Row.Change == UpgradeChange.BladeWidth) UpdateWidth();
        UpdateLevelText();
    }

    protected override void Destroyed() => Engine.Wallet.Changed -= balanceChanged;

    /// <summary>Characters the line's labels hold before they need more: any price up to 40 digits.</summary>
    private const int TextRoom = 48;

    // The balance also falls when another line is bought, so every line follows the wallet while the shop shows.
    private void ShowBalanceState()
    {
        if (Row.HasFreeOffer) RefreshFreeOffer();
        else ShowAffordable();
    }

    /// <summary>The paid purchase, bound to the button; while the free offer stands, the press asks for the video instead.</summary>
    public void Buy()
    {
        if (!Row.HasFreeOffer && !BalancePays)
        {
            Note?.Show(ScreenNote.NotEnoughCoins);
            return;
        }
        if (Row.Animates && Engine.Level.IsUpgrading) return;
        if (AtTop) return;
        if (IsFreeOfferShown)
        {
            ads.ShowRewarded(Row.Placement!);
            return;
        }
        // Puts back the saved width a running width power-up may have left on the blades.
        if (Row.Change == UpgradeChange.BladeWidth) UpdateWidth();
        var price = Price;
        if (!UpgradePrice.Affords(Engine.Wallet.Balance, price)) return;
        if (Row.Animates) Engine.Level.IsUpgrading = true;
        if (Row.ItemName is { } item) GameManager?.SendUpgradeEvent(item, Level, (int)price);
        Engine.Wallet.Balance = Engine.Wallet.Balance - (int)price;
        if (Row.Capped) Engine.Level.IsUpgradePurchased = true;
        CurrentLevel = Level + 1;
        ApplyNewLevel(paid: true);
    }

    /// <summary>The free purchase after a rewarded video; a failed video, or one for a line already at its top, only ends the busy state.</summary>
    public void AdWatched(bool success)
    {
        if (!success || AtTop)
        {
            Engine.Level.IsUpgrading = false;
            return;
        }
        if (Row.Change == UpgradeChange.BladeWidth) UpdateWidth();
        Engine.Level.IsUpgrading = Row.Animates;
        CurrentLevel = Level + 1;
        ApplyNewLevel(paid: false);
    }

    /// <summary>"MAX" at a capped line's top; otherwise the free offer stands exactly while the balance cannot pay.</summary>
    public void RefreshFreeOffer()
    {
        if (Row.Capped && AtTop)
        {
            SetCostText(UpgradePrice.Max);
            SetPriceNote(false);
            ShowBadge(false);
            return;
        }
        ShowFreeOffer(!BalancePays);
    }

    /// <summary>Shows the free offer (badge, "FREE" and the price beside it) or the plain price.</summary>
    public void ShowFreeOffer(bool shown)
    {
        IsFreeOfferShown = shown;
        ShowBadge(shown);
        if (shown) SetCostText(UpgradePrice.Free);
        else ShowPrice();
        SetPriceNote(shown);
    }

    /// <summary>The level and the price; a capped line at its top shows an empty level and "MAX".</summary>
    public void UpdateLevelText()
    {
        bool top = Row.Capped && AtTop;
        if (LevelText is not null)
        {
            Span<char> text = stackalloc char[TextRoom];
            if (top) LevelText.Text = "";
            else if (UpgradePrice.TryWriteLevel(text, Level, out int n)) LevelText.SetText(text[..n]);
            else LevelText.Text = UpgradePrice.LevelText(Level);
        }
        if (top) SetCostText(UpgradePrice.Max);
        else ShowPrice();
        if (top) ShowBadge(false);
        ShowBalanceState();
    }

    /// <summary>Raised after a level was bought or granted and its change applied (the shop's flourish follows it).</summary>
    public event Action<UpgradeLine>? Upgraded;

    private void ApplyNewLevel(bool paid)
    {
        UpdateLevelText();
        if (Row.Store == UpgradeStore.Protected) Engine.ProtectedPrefs.SetInt(Row.SavedKey, Level);
        else Engine.Prefs.SetInt(Row.SavedKey, Level);
        ApplyChange(paid);
        Upgraded?.Invoke(this);
    }

    private int ReadLevel()
    {
        int saved = Row.Store == UpgradeStore.Protected ? Engine.ProtectedPrefs.GetInt(Row.SavedKey, 1) : Engine.Prefs.GetInt(Row.SavedKey, 1);
        return UpgradeLevels.Capped(saved, Row.HighestLevel);
    }

    private void ShowAffordable()
    {
        if (CostText is null) return;
        bool affordable = BalancePays;
        if (shownAffordable == affordable) return;
        shownAffordable = affordable;
        CostText.Color = affordable ? UiPalette.DarkInk : UiPalette.MutedInk;
    }

    /// <summary>The start-up scene's ad gateway, which outlives every level.</summary>
    private IAdGateway ads = null!;

    private void SetCostText(string text)
    {
        if (CostText is not null) CostText.Text = text;
    }

    /// <summary>The price as the cost label shows it, written into the label's characters.</summary>
    private void ShowPrice()
    {
        if (CostText is null) return;
        Span<char> text = stackalloc char[TextRoom];
        bool fits = Row.Capped ? UpgradePrice.TryWriteCapped(text, Cost, Level, out int n) : UpgradePrice.TryWriteUncapped(text, Cost, Level, out n);
        if (fits) CostText.SetText(text[..n]);
        else CostText.Text = PriceText;
    }

    private void SetPriceNote(bool shown)
    {
        if (PriceNote is null) return;
        Span<char> text = stackalloc char[TextRoom];
        if (!shown) PriceNote.Text = "";
        else if (UpgradePrice.TryWritePriceNote(text, Price, out int n)) PriceNote.SetText(text[..n]);
        else PriceNote.Text = "Price " + UpgradePrice.ShortText(Price);
    }

    private void ShowBadge(bool shown)
    {
        if (FreeAdImage is not null) FreeAdImage.IsEnabled = shown;
    }
}
