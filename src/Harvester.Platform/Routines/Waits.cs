namespace Harvester.Platform.Routines;

/// <summary>
/// What a routine yields to wait. Wait objects only describe the wait (the scheduler keeps the clock),
/// so one instance can be cached and yielded again and again without allocating.
/// Yielding null waits one frame; yielding a <see cref="Routine"/> waits until it ends.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new WaitFrame();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    private sealed class WaitFrame : Wait;
    private sealed class WaitEndOfFrame : Wait;
}

/// <summary>Waits a number of seconds of game time: it stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds; checked once per frame after the frame hooks.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
