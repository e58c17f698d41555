namespace Harvester.Platform.Storage;

/// <summary>Where the disk writes of the save moments run.</summary>
public enum SaveWriting
{
    /// <summary>On the stores' own writer thread: the frame only takes the moment and hands it over.</summary>
    Background,

    /// <summary>On the caller's thread, inside the save moment: the files are written when the moment returns.
    /// For tests that look at the disk after every frame.</summary>
    Inline,
}
