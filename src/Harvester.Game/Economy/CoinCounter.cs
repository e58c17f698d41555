using System.Globalization;
using Harvester.Game.State;
using Harvester.Platform.Animation;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Economy;

/// <summary>
/// The coin balance's label: it shows the engine's <see cref="Wallet"/> and follows its changes; five times a
/// second it pops on a change, and after a quiet period reports the net change since the label was created.
/// </summary>
public sealed class CoinCounter : Component
{
    public TextLabel? Text;
    public Animator? Animator;
    public ProtectedInt TotalCount;
    public float UpdateCooldown = 0.2f;
    public int UnreportedChange;
    public bool IsChangeReported = true;
    public float ReportTimer;

    private int shownBalance = int.MinValue;
    private const int BalanceLength = 16;
    private bool started;

    // The label starts unaware of the balance, so its first refresh sees the loaded balance as a change.
    private bool changedSinceRefresh = true;

    protected override void Created()
    {
        Text = GetComponent<TextLabel>();
        Animator = GetComponent<Animator>();
        balanceChanged ??= OnBalanceChanged;
        Engine.Wallet.Changed += balanceChanged;
    }

    protected override void Destroyed()
    {
        if (balanceChanged is not null) Engine.Wallet.Changed -= balanceChanged;
    }

    private Action<int>? balanceChanged;

    /// <summary>Seconds the label takes to count up to a raised balance.</summary>
    public const float RollSeconds = 0.6f;

    private int rollFrom, rollTo;
    private float rollTime = -1f;

    /// <summary>The label counts up to a new balance rather than jumping; a lower balance (a price paid) shows at once.</summary>
    public bool IsRolling => rollTime >= 0f;

    /// <summary>Raised when the label starts counting up to a higher balance (the coin roll's sound follows it).</summary>
    public event Action? RollStarted;

    private void OnBalanceChanged(int balance)
    {
        changedSinceRefresh = true;
        if (!started) return;
        if (balance > shownBalance && Text is not null)
        {
            if (!IsRolling) RollStarted?.Invoke();
            rollFrom = shownBalance;
            rollTo = balance;
            rollTime = 0f;
            return;
        }
        rollTime = -1f;
        Show(balance);
    }

    private void Show(int balance)
    {
        if (Text is null || shownBalance == balance) return;
        shownBalance = balance;
        // Written into the label's own characters: a count-up changes it most frames for its 0.6 s.
        Span<char> digits = stackalloc char[BalanceLength];
        balance.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        Text.SetText(digits[..n]);
    }

    // Eased, so the last coins tick in slowly; the text changes only when the shown number does.
    private void Roll()
    {
        rollTime += Engine.Time.UnscaledDeltaTime;
        float u = Math.Clamp(rollTime / RollSeconds, 0f, 1f);
        float k = 1f - (1f - u) * (1f - u);
        Show(u >= 1f ? rollTo : rollFrom + (int)((rollTo - (long)rollFrom) * k));
        if (u >= 1f) rollTime = -1f;
    }

    // The balance shows at once: play may be frozen from the start (no connection), and a timed refresh would never come.
    protected override void FirstFrame()
    {
        started = true;
        if (Text is null) return;
        shownBalance = Engine.Wallet.Balance;
        Text.Text = shownBalance.ToString(CultureInfo.InvariantCulture);
        Text.ReserveText(BalanceLength);
    }

    protected override void Frame()
    {
        if (IsRolling) Roll();
        if (UpdateCooldown > 0f)
        {
            UpdateCooldown -= Engine.Time.DeltaTime;
            return;
        }
        UpdateCooldown = 0.2f;

        bool changed = changedSinceRefresh && TotalCount != Engine.Wallet.Balance;
        changedSinceRefresh = false;
        if (!changed)
        {
            // The quiet period counts down one frame's time per refresh, not per frame.
            if (ReportTimer > 0f) ReportTimer -= Engine.Time.DeltaTime;
            else if (!IsChangeReported)
            {
                IsChangeReported = true;
                Engine.Game.Reports.SendCoinAmount(UnreportedChange);
            }
        }
        else
        {
            int balance = Engine.Wallet.Balance;
            UnreportedChange += balance - TotalCount;
            TotalCount = balance;
            Animator?.SetTrigger("Pop");
            IsChangeReported = false;
            ReportTimer = 5f;
        }
    }
}
