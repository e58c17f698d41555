using Harvester.Game.Saving;
using Harvester.Platform.Storage;

namespace Harvester.Game.State;

/// <summary>The coin balance. Whoever shows or checks it listens to <see cref="Changed"/> instead of asking again and again.</summary>
public sealed class Wallet
{
    private ProtectedInt balance;

    /// <summary>Raised with the new balance after every change of it.</summary>
    public event Action<int>? Changed;

    public ProtectedInt Balance
    {
        get => balance;
        set
        {
            int before = balance;
            balance = value;
            if (before != value) Changed?.Invoke(value);
        }
    }

    /// <summary>Adds coins (a sale, a gift); the balance stops at the largest value instead of wrapping negative.</summary>
    public void Add(int amount) => Balance = SavedRanges.SaturatingAdd(Balance, amount);
}
