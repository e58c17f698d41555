namespace Harvester.Platform.Pooling;

/// <summary>
/// An object a pool lends out again and again. Its generation moves on each time it is lent and each time it
/// comes back (odd while out, even while waiting in its pool), so a <see cref="Loan{T}"/> taken for one loan no
/// longer matches once that loan is over.
/// </summary>
public interface ILendable
{
    int Generation { get; }
}

/// <summary>
/// A holder's reference to a pooled object for one loan. Read after the object went back to its pool, or after
/// it was lent to someone else, it throws instead of quietly acting on another holder's object.
/// </summary>
public readonly struct Loan<T> where T : class, ILendable
{
    private readonly T? item;
    private readonly int generation;

    public Loan(T item)
    {
        this.item = item;
        generation = item.Generation;
    }

    /// <summary>No loan is held.</summary>
    public bool IsEmpty => item is null;

    /// <summary>The lent object, or null when no loan is held; throws <see cref="StaleLoanException"/> once the loan is over.</summary>
    public T? Item
    {
        get
        {
            if (item is null) return null;
            if (item.Generation != generation) throw new StaleLoanException(item, generation);
            return item;
        }
    }
}

/// <summary>A pooled object was used through a loan that had ended.</summary>
public sealed class StaleLoanException(object item, int generation) : InvalidOperationException(
    $"{item.GetType().Name} '{item}' was used through a loan that has ended (lent as generation {generation}, now " +
    $"{((ILendable)item).Generation}): it went back to its pool, or was lent to another holder, and this holder kept it.");
