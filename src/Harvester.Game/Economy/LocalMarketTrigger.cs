/*
 * Ties a trigger zone to a menu and a repeating sale through a few shared flags and two timers.
 * Entering shows the menu, staying renews menuCloseTimer, and Frame closes the menu when that
 * timer runs out. After shopPermanentOpen is set, Frame counts timer down on the menu's label,
 * then tries a sale each frame while the menu is active. A started sale sets timer back to 10,
 * which closes the shop again on the next frame.
 */
using System.Collections;
using System.Globalization;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Platform.Physics;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Economy;

/// <summary>
/// The local market beside the field. Its menu shows while the harvester is in the area; once activated
/// for the level it sells up to "MarketLevel" × 100 crops per sale, at most once every ten seconds.
/// </summary>
public sealed class LocalMarketTrigger : Component
{
    public const string MenuName = "LocalFarmMenu";

    public int defaultAmount = 100;
    public int amount = 100;
    public SceneObject? localFarmMenuUI;
    public TextLabel? timerText;
    public bool shopPermanentOpen;
    public float timer = 10f;
    public bool isShopOpen;
    public bool isShopOn;
    public bool shopCooldown;
    /// <summary>The harvester's storage, set by the scene builder.</summary>
    public HandleCarrotInHames? storage;
    /// <summary>The level's menus, set by the scene builder.</summary>
    public MenuManager? menuManager;
    public float menuCloseTimer;
    public float onTriggerStayCooldown = 0.2f;

    private static readonly WaitSeconds CooldownTime = new(1.5f);
    /// <summary>
    /// Holds the whole second last written, to skip equal text; -1 stands for a cleared label,
    /// since a positive timer never truncates to it.
    /// </summary>
    private int shownTimer = -1;

    protected override void FirstFrame()
    {
        localFarmMenuUI = Find(MenuName);
        if (localFarmMenuUI is not null && localFarmMenuUI.ChildCount > 0)
        {
            // The timer label is taken from the menu's last child, inactive objects included, so
            // the order of the menu's children matters.
            timerText = localFarmMenuUI.GetChild(localFarmMenuUI.ChildCount - 1).GetComponentInChildren<TextLabel>(includeInactive: true);
        }
        RefreshCapacity();
        localFarmMenuUI?.SetActive(false);
    }

    /// <summary>
    /// Works from the saved level times defaultAmount: 100 without a saved level, 200 at level 2. A
    /// level saved later has no effect until this is called again.
    /// </summary>
    public void RefreshCapacity() => amount = Engine.Prefs.GetInt(SavedKeys.MarketLevel, 1) * defaultAmount;

    protected override void TriggerEntered(Collider other)
    {
        // isShopOn marks a visit already under way, so entering again before the menu has closed
        // changes nothing.
        if (other.Tag != Tags.Player || isShopOn) return;
        if (!shopCooldown)
        {
            localFarmMenuUI?.SetActive(true);
            isShopOn = true;
        }
        if (isShopOpen && shopPermanentOpen) SellInSmallMarket();
    }

    protected override void TriggerStaying(Collider other)
    {
        if (onTriggerStayCooldown > 0f)
        {
            onTriggerStayCooldown -= Engine.Time.DeltaTime;
            return;
        }
        onTriggerStayCooldown = 0.2f;
        if (other.Tag == Tags.Player) menuCloseTimer = 1f;
    }

    protected override void TriggerLeft(Collider other)
    {
        // An exit soon after a stay refresh is left to Frame, which closes the menu at most about
        // a second later.
        if (other.Tag != Tags.Player || menuCloseTimer > 0f) return;
        isShopOn = false;
        menuManager?.ContinueToGame(1, false);
    }

    protected override void Frame()
    {
        if (menuCloseTimer > 0f)
        {
            menuCloseTimer -= Engine.Time.DeltaTime;
            // isShopOn is already false if the cooldown routine or an exit ended the visit, and
            // then the game is not resumed again from here.
            if (menuCloseTimer <= 0f && isShopOn)
            {
                isShopOn = false;
                menuManager?.ContinueToGame(1, false);
            }
        }
        if (!shopPermanentOpen) return;

        if (timer > 0f)
        {
            isShopOpen = false;
            // Truncation drops the fraction: 9.7 shows 9, and the last second shows 0 before the
            // label is cleared.
            int whole = (int)timer;
            if (timerText is not null && whole != shownTimer)
            {
                shownTimer = whole;
                timerText.Text = whole.ToString(CultureInfo.InvariantCulture);
            }
            timer -= Engine.Time.DeltaTime;
        }
        else
        {
            isShopOpen = true;
            if (localFarmMenuUI is { ActiveInHierarchy: true }) SellInSmallMarket();
            if (timerText is not null && shownTimer != -1)
            {
                shownTimer = -1;
                timerText.Text = "";
            }
        }
    }

    /// <summary>Starts a local sale when there is something to sell and no sale runs.</summary>
    public void SellInSmallMarket()
    {
        // Returning before timer is reset keeps the shop open, so crops gathered later can be sold
        // without another ten second wait.
        if (Engine.CropBin.AllTypesEmpty || Engine.Level.IsSelling) return;
        Engine.Log.Info("is selling" + Engine.Level.IsSelling);
        timer = 10f;
        Engine.Level.IsGrandMarket = false;
        // The market kind and destination are set before the storage is told to sell, replacing
        // what an earlier grand market sale left there.
        Engine.Level.CarrotDestination = Find("CarrotTarget2")?.Transform;
        storage?.SellInSmallMarket(amount);
    }

    public void ShopCooldownStarter() => StartRoutine(DoShopCooldown());

    /// <summary>
    /// For 1.5 seconds after this starts, entering the zone does not bring the menu up.
    /// </summary>
    public IEnumerator DoShopCooldown()
    {
        isShopOn = false;
        shopCooldown = true;
        yield return CooldownTime;
        shopCooldown = false;
    }
}
