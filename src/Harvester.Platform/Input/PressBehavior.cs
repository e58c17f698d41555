namespace Harvester.Platform.Input;

/// <summary>When a "Press" interaction reports performed.</summary>
public enum PressBehavior
{
    /// <summary>Performed once on the press; canceled on the release.</summary>
    PressOnly = 0,

    /// <summary>Started on the press; performed on the release.</summary>
    ReleaseOnly = 1,

    /// <summary>Performed on the press and again on the release.</summary>
    PressAndRelease = 2,
}
