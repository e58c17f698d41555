using System.Collections;

namespace Harvester.Platform.Scenes;

/// <summary>A timed sequence owned by a component and resumed by the frame loop (the routine scheduler keeps its state
/// here, so a routine costs one object). It stands beside the component that starts and stops it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; private set; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; private set; }

    /// <summary>Start order: routines resumed in one frame are resumed in this order.</summary>
    internal long Order { get; set; }

    /// <summary>In a timed wait: out of the frame's walk, in a sleep queue (or about to enter one).</summary>
    internal bool Sleeping { get; set; }

    /// <summary>Started with no handle given out: its record is reused once it has ended.</summary>
    internal bool Detached { get; set; }

    /// <summary>Listed for the end of the frame; a record is not reused while it is.</summary>
    internal bool AwaitsEndOfFrame { get; set; }

    /// <summary>Makes an ended, detached record a new routine.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        IsRunning = true;
        Current = null;
        WaitStartFrame = 0;
        Sleeping = false;
    }

    internal object? Current { get; set; }

    /// <summary>Frame in which the current wait started, so a one-frame wait never resumes in the same frame.</summary>
    internal long WaitStartFrame { get; set; }
}
