namespace Harvester.Desktop.Hosting;

/// <summary>The <c>screenshots</c> folder of the data directory, where F12 saves each picture under a name of its own.</summary>
public static class ScreenshotFolder
{
    public const string Name = "screenshots";

    /// <summary>Makes sure the folder is the game's own before a picture goes in: a link there (which would carry the
    /// picture elsewhere) is removed. Returns what was done, for the log; null when nothing.</summary>
    public static string? Reclaim(string dataDirectory) => Platform.Files.OwnFile.ReclaimFolder(Path.Combine(dataDirectory, Name));

    /// <summary>A new file named after the moment, e.g. harvester-20261224-011530-042.png; never one that exists.</summary>
    public static string NextPath(string dataDirectory, DateTime now)
    {
        string folder = Path.Combine(dataDirectory, Name);
        string stem = $"harvester-{now:yyyyMMdd-HHmmss-fff}";
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
