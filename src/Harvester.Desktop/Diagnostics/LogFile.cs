using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Diagnostics;

/// <summary>The engine's debug log of a desktop run: standard error plus harvester.log in the data directory.</summary>
public static class LogFile
{
    public const string FileName = "harvester.log";
    public const string PreviousFileName = "harvester.previous.log";

    /// <summary>A log that reaches this size is moved to <see cref="PreviousFileName"/> and begun again, so it cannot grow without end.</summary>
    public const long RotateAtBytes = 8 * 1024 * 1024;

    public static DebugLog Open(string dataDirectory, TextWriter standardError) =>
        new(Path.Combine(dataDirectory, FileName), echoToStandardError: true, consoleWriter: standardError,
            previousFilePath: Path.Combine(dataDirectory, PreviousFileName), capBytes: RotateAtBytes);
}
