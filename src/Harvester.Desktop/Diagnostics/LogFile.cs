using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Diagnostics;

/// <summary>The engine's debug log of a desktop run: standard error plus harvester.log in the data directory.</summary>
public static class LogFile
{
    public const string FileName = "harvester.log";
    public const string PreviousFileName = "harvester.previous.log";

    /// <summary>A log that reaches this size is moved aside when the game starts, so it cannot grow without end.</summary>
    public const long RotateAtBytes = 8 * 1024 * 1024;

    public static DebugLog Open(string dataDirectory, TextWriter standardError)
    {
        string path = Path.Combine(dataDirectory, FileName);
        string? rotationProblem = RotateIfLarge(path, Path.Combine(dataDirectory, PreviousFileName));
        var log = new DebugLog(path, echoToStandardError: true, consoleWriter: standardError);
        if (rotationProblem is not null) log.Warning(rotationProblem);
        return log;
    }

    private static string? RotateIfLarge(string path, string previousPath)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < RotateAtBytes) return null;
            File.Move(path, previousPath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not move the large log {path} aside; it keeps growing: {e.Message}";
        }
    }
}
