namespace Harvester.Game.Common;

/// <summary>Names of scene objects that are found by name.</summary>
public static class ObjectNames
{
    /// <summary>The note that says a rewarded video was closed before its end.</summary>
    public const string AdNote = "Ad Note";

    /// <summary>The scene's copy of the wait canvas (its first child is the loading screen).</summary>
    public const string WaitCanvas = "Wait Canvas(Clone)";
}
