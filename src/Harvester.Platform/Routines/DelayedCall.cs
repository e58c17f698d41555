using System.Collections;

namespace Harvester.Platform.Routines;

/// <summary>
/// A routine that calls <paramref name="first"/> (if any) when it starts, waits once and then calls
/// <paramref name="then"/>. It is made once and run again after <see cref="Begin"/> (or <see cref="Reset"/>), so a
/// component that starts the same wait thousands of times allocates nothing per start.
/// </summary>
public sealed class DelayedCall(Wait wait, Action then, Action? first = null) : IEnumerator
{
    private int step;

    /// <summary>True from its first step until the call: it is waiting and must not be begun again.</summary>
    public bool Busy { get; private set; }

    public object? Current { get; private set; }

    /// <summary>Makes it ready to run again, with <paramref name="nextWait"/> in place of its wait when given.</summary>
    public DelayedCall Begin(Wait? nextWait = null)
    {
        if (nextWait is not null) wait = nextWait;
        step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                first?.Invoke();
                Busy = true;
                Current = wait;
                return true;
            case 1:
                step = 2;
                Current = null;
                Busy = false;
                then();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Begin();
}
