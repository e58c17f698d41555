namespace Harvester.Platform.Tests;

public class FolderLayersTests
{
    /// <summary>The engine's folders, lowest first, as the README draws them: a folder names only folders of lower rows.</summary>
    private static readonly string[][] PlatformLayers =
    [
        ["Mathematics", "Files", "Time", "Services", "Pooling"],
        ["Diagnostics"],
        ["Storage", "Input"],
        ["Scenes"],
        ["Physics", "Routines", "Tweening", "Animation", "Audio", "Particles", "Rendering", "UI"],
        ["Hosting"],
    ];

    [Fact]
    public void Each_folder_of_the_engine_names_only_folders_below_it()
    {
        var edges = FolderLayers.Edges(FolderLayers.SourceOf("Harvester.Platform"), "Harvester.Platform");
        Assert.Contains(edges, e => e.From == "Physics" && e.To == "Scenes"); // the reading finds what is there
        var faults = FolderLayers.Faults(edges, PlatformLayers);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
