using System.Globalization;
using Harvester.Game.Analytics;
using Harvester.Game.Flow;
using Harvester.Platform.Animation;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Economy;

/// <summary>
/// Owner of the coin balance and its label. Each level scene holds one; it loads the saved balance when
/// created and puts it into the store at every save moment where it changed, so the coins reach the disk in
/// the same moment as what they bought. The label refreshes five times a second, pops on a change, and after
/// a quiet period reports the net change since the label was created.
/// </summary>
public sealed class CoinCountTextHandler : Component
{
    /// <summary>The coin balance, shared by every scene of the process.</summary>
    public static ProtectedInt coinCount;

    public TextLabel? text;
    public Animator? animator;
    public ProtectedInt totalCount;
    public float updateCooldown = 0.2f;
    public int moneyToBeSend;
    public bool hasMoneySend = true;
    public float moneySendCounter;

    private int shownBalance = int.MinValue;

    protected override void Created()
    {
        coinCount = Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, 0);
        text = GetComponent<TextLabel>();
        animator = GetComponent<Animator>();
        saveBalance ??= SaveBalance;
        Engine.SaveMoment += saveBalance;
    }

    protected override void Destroyed()
    {
        if (saveBalance is not null) Engine.SaveMoment -= saveBalance;
    }

    private Action? saveBalance;

    /// <summary>Adds coins (a sale, a gift); the balance stops at the largest value instead of wrapping negative.</summary>
    public static void AddCoins(int amount) => coinCount = SavedRanges.SaturatingAdd(coinCount, amount);

    // Only a changed balance is written: an entry removed by the delete key stays removed while it is 0.
    private void SaveBalance()
    {
        int balance = coinCount;
        if (Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, 0) != balance) Engine.ProtectedPrefs.SetInt(SavedKeys.Coin, balance);
    }

    // The balance shows at once: play may be frozen from the start (no connection), and a timed refresh would never come.
    protected override void FirstFrame()
    {
        if (text is null) return;
        shownBalance = coinCount;
        text.Text = shownBalance.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Frame()
    {
        if (updateCooldown > 0f)
        {
            updateCooldown -= Engine.Time.DeltaTime;
            return;
        }
        updateCooldown = 0.2f;

        int balance = coinCount;
        if (totalCount == balance)
        {
            // The quiet period counts down one frame's time per refresh, not per frame.
            if (moneySendCounter > 0f) moneySendCounter -= Engine.Time.DeltaTime;
            else if (!hasMoneySend)
            {
                hasMoneySend = true;
                GameReports.SendCoinAmount(Engine, moneyToBeSend);
            }
        }
        else
        {
            moneyToBeSend += balance - totalCount;
            totalCount = balance;
            animator?.SetTrigger("Pop");
            hasMoneySend = false;
            moneySendCounter = 5f;
        }

        if (text is not null && shownBalance != balance)
        {
            shownBalance = balance;
            text.Text = balance.ToString(CultureInfo.InvariantCulture);
        }
    }
}
