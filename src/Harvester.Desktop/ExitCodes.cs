namespace Harvester.Desktop;

public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The run started but failed: no window, a broken data directory, an escaped exception.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong; nothing ran.</summary>
    public const int Usage = 2;

    /// <summary>Another game is running with the same data directory; this one did not start.</summary>
    public const int AlreadyRunning = 3;
}
