using Harvester.Game.Saving;
using Harvester.Platform;
using Harvester.Platform.Storage;

namespace Harvester.Game.State;

/// <summary>
/// The coin balance and its place on disk ("Coin" in the protected store). Whoever shows or checks it listens to
/// <see cref="Changed"/> instead of asking again and again.
/// </summary>
public sealed class Wallet
{
    private ProtectedInt balance;
    private Engine? keptBy;
    private Action<bool>? saveMoment;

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

    /// <summary>Whether the balance is kept in the store: from the first <see cref="Load"/> on.</summary>
    public bool IsKept => keptBy is not null;

    /// <summary>
    /// Takes the saved balance (each level starts from what the store holds), and from then on puts the balance
    /// into the store at every save moment of <paramref name="engine"/>, so the coins reach the disk in the same
    /// moment as what they bought.
    /// </summary>
    public void Load(Engine engine)
    {
        Balance = engine.ProtectedPrefs.GetInt(SavedKeys.Coin, 0);
        if (keptBy == engine) return;
        if (keptBy is not null && saveMoment is not null) keptBy.SaveMoment -= saveMoment;
        keptBy = engine;
        saveMoment ??= Save;
        engine.SaveMoment += saveMoment;
    }

    /// <summary>Removes the saved balance and sets it to 0 (the developer's delete key).</summary>
    public void Wipe(Engine engine)
    {
        engine.ProtectedPrefs.DeleteKey(SavedKeys.Coin);
        Balance = 0;
    }

    // At the end of a frame only a changed balance is written, so an entry removed by the delete key stays
    // removed while it is 0; pause, focus loss and quit write it whatever the store holds.
    private void Save(bool urgent)
    {
        var store = keptBy!.ProtectedPrefs;
        int value = balance;
        if (urgent || store.GetInt(SavedKeys.Coin, 0) != value) store.SetInt(SavedKeys.Coin, value);
    }
}
