using System.Text;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Storage;

/// <summary>
/// One small text file of a service's own state in the data directory. A write never leaves a torn file:
/// it goes to a temporary file that is flushed to the disk and then renamed over the old one, never through a
/// link. A file whose
/// content is not valid is set aside under a ".bad" name with a log line, never silently dropped.
/// </summary>
public sealed class StateFile(string directory, string fileName, ILog log)
{
    public string Path { get; } = System.IO.Path.Combine(directory, fileName);

    /// <summary>The file's trimmed text when <paramref name="isValid"/> accepts it; null when it is missing, unreadable or set aside.</summary>
    public string? Read(Func<string, bool> isValid)
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return null;
            text = File.ReadAllText(Path, Encoding.UTF8).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{fileName} cannot be read ({e.Message}); it is made anew.");
            return null;
        }
        if (isValid(text)) return text;
        SetAside();
        return null;
    }

    private bool failing;

    /// <summary>
    /// Replaces the file's content; false when the disk refuses. The caller keeps the value and the next
    /// write carries it; the refusal is logged once until a write succeeds again.
    /// </summary>
    public bool Write(string text)
    {
        try
        {
            if (Harvester.Platform.Files.OwnFile.WriteWhole(Path, Encoding.UTF8.GetBytes(text)) is string found) log.Warning(found + ".");
            if (failing) log.Info($"{fileName} is written again.");
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) log.Error($"{fileName} could not be written ({e.Message}); the value is kept and written with the next change.");
            failing = true;
            return false;
        }
    }

    private void SetAside()
    {
        string aside = Path + ".bad";
        try
        {
            File.Move(Path, aside, overwrite: true);
            log.Warning($"{fileName} did not hold a valid value; it was set aside as {System.IO.Path.GetFileName(aside)} and is made anew.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{fileName} did not hold a valid value and could not be set aside ({e.Message}); it is made anew.");
        }
    }
}
