using Harvester.Desktop.Services.Storage;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// The window's placement kept between runs in <c>window.json</c> in the data directory: a plain setting of
/// this machine, apart from the saved progress. A file that does not hold a placement is set aside and the
/// window opens as if there were none.
/// </summary>
public sealed class WindowMemory(string dataDirectory, ILog log)
{
    public const string FileName = "window.json";

    private readonly StateFile file = new(dataDirectory, FileName, log);
    private WindowPlacement? written;

    public string Path => file.Path;

    public WindowPlacement? Load()
    {
        string? text = file.Read(t => WindowPlacement.FromJson(t) is not null);
        written = text is null ? null : WindowPlacement.FromJson(text);
        return written;
    }

    /// <summary>Writes the placement when it differs from what the file holds; false when the disk refused.</summary>
    public bool Save(WindowPlacement placement)
    {
        if (placement == written) return true;
        if (!file.Write(placement.ToJson())) return false;
        written = placement;
        return true;
    }
}
