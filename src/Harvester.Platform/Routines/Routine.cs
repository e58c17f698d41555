using System.Collections;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Routines;

/// <summary>A timed sequence owned by a component and resumed by the frame loop.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }

    internal object? Current { get; set; }

    /// <summary>Seconds waited so far in the current timed wait.</summary>
    internal double Waited { get; set; }

    /// <summary>Frame in which the current wait started, so a one-frame wait never resumes in the same frame.</summary>
    internal long WaitStartFrame { get; set; }
}
