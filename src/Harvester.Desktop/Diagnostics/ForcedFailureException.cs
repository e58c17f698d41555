namespace Harvester.Desktop.Diagnostics;

/// <summary>The error the hidden <c>--fail-after-frames</c> throws from a host's frame loop.</summary>
public sealed class ForcedFailureException(long frame)
    : Exception($"Forced failure after frame {frame} (--fail-after-frames).")
{
    /// <summary>Throws once the host has run the frames the option asked for.</summary>
    public static void After(int? limit, long framesRun)
    {
        if (limit is int n && framesRun >= n) throw new ForcedFailureException(framesRun);
    }
}
