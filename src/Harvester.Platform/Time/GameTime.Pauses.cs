namespace Harvester.Platform.Time;

// Several parts of the game freeze play for reasons of their own (a video on screen, a lost connection).
// Each holds its own pause, and play runs again only when the last one lets go, so no part can restart
// play under another's pause by restoring a scale it saved.
public sealed partial class GameTime
{
    private readonly List<object> pauseHolders = new(4);

    /// <summary>True while at least one holder keeps play paused.</summary>
    public bool IsPaused => pauseHolders.Count > 0;

    /// <summary>Pauses play on behalf of <paramref name="holder"/>. Holding twice is holding once.</summary>
    public void HoldPause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!IsHeldBy(holder)) pauseHolders.Add(holder);
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; play resumes once no other holder remains. Returns whether it held one.</summary>
    public bool ReleasePause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        for (int i = 0; i < pauseHolders.Count; i++)
        {
            if (!ReferenceEquals(pauseHolders[i], holder)) continue;
            pauseHolders.RemoveAt(i);
            return true;
        }
        return false;
    }

    public bool IsHeldBy(object holder)
    {
        for (int i = 0; i < pauseHolders.Count; i++) if (ReferenceEquals(pauseHolders[i], holder)) return true;
        return false;
    }
}
