using System.Collections;

namespace Harvester.Platform.Routines;

/// <summary>
/// A routine that waits once and then calls <paramref name="then"/>. It is made once and run again after
/// <see cref="Reset"/>, so a component that starts the same wait thousands of times allocates nothing per start.
/// </summary>
public sealed class DelayedCall(Wait wait, Action then) : IEnumerator
{
    private int step;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                Current = wait;
                return true;
            case 1:
                step = 2;
                Current = null;
                then();
                return false;
            default:
                return false;
        }
    }

    public void Reset()
    {
        step = 0;
        Current = null;
    }
}
