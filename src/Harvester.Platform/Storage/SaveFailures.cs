namespace Harvester.Platform.Storage;

/// <summary>
/// The write failures of one saved file: the first failure of each kind is logged, the repeats are only counted,
/// so a full disk gives one line, not one line per frame. Also turns a failure into a reason a player can read.
/// </summary>
internal sealed class SaveFailures
{
    private const int NoSpace = 28;     // ENOSPC
    private const int ReadOnlyFs = 30;  // EROFS
    private const int QuotaFull = 122;  // EDQUOT

    private readonly HashSet<(string, int)> loggedKinds = new();
    private int streak;
    private bool streakLogged;

    /// <summary>Counts a failure; true when it is of a kind not logged before in this run.</summary>
    internal bool Count(Exception e)
    {
        streak++;
        if (!loggedKinds.Add((e.GetType().Name, e.HResult))) return false;
        streakLogged = true;
        return true;
    }

    /// <summary>Ends a streak. Returns the number of failed attempts when the streak had logged a failure (so the
    /// recovery deserves a line too), else 0.</summary>
    internal int Succeeded()
    {
        int failed = streakLogged ? streak : 0;
        streak = 0;
        streakLogged = false;
        return failed;
    }

    /// <summary>Why a write failed, in words for the player: the disk is full, the folder is read-only, ...</summary>
    internal static string Reason(Exception e, string path)
    {
        string name = Path.GetFileName(path);
        return e switch
        {
            UnauthorizedAccessException => $"no permission to write {name} in {Path.GetDirectoryName(path)}",
            IOException { HResult: NoSpace or QuotaFull } => $"the disk is full (writing {name})",
            IOException { HResult: ReadOnlyFs } => $"the disk is read-only (writing {name})",
            DirectoryNotFoundException => $"the folder of {name} cannot be created",
            _ => $"{name} cannot be written ({e.Message})",
        };
    }
}
