namespace Harvester.Desktop.Storage;

/// <summary>The operating-system families whose per-user data folders differ.</summary>
public enum HostPlatform
{
    Linux,
    MacOs,
    Windows,
}

/// <summary>
/// Finds the folder that holds everything the game writes: --data-dir when given, else the platform's
/// per-user data folder (on Linux and other Unix systems the XDG data home).
/// </summary>
public static class DataDirectoryLocator
{
    public const string FolderName = "harvester";

    public static HostPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows :
        OperatingSystem.IsMacOS() ? HostPlatform.MacOs :
        HostPlatform.Linux;

    /// <summary>
    /// Works out the data directory without touching the disk. <paramref name="environment"/> reads an
    /// environment variable (null when unset); relative paths are taken from <paramref name="workingDirectory"/>.
    /// </summary>
    public static bool TryResolve(
        string? explicitDirectory,
        Func<string, string?> environment,
        HostPlatform platform,
        string workingDirectory,
        out string directory,
        out string error)
    {
        directory = "";
        error = "";
        if (explicitDirectory is not null)
        {
            directory = Path.GetFullPath(explicitDirectory, workingDirectory);
            return true;
        }

        switch (platform)
        {
            case HostPlatform.Windows:
                string? local = Absolute(environment("LOCALAPPDATA"));
                if (local is null)
                {
                    error = "cannot find the per-user data folder (LOCALAPPDATA is not set); pass --data-dir DIR.";
                    return false;
                }
                directory = Path.Combine(local, "Harvester");
                return true;

            case HostPlatform.MacOs:
                string? macHome = Absolute(environment("HOME"));
                if (macHome is null)
                {
                    error = "cannot find the home folder (HOME is not set); pass --data-dir DIR.";
                    return false;
                }
                directory = Path.Combine(macHome, "Library", "Application Support", "Harvester");
                return true;

            default:
                // A relative or empty XDG_DATA_HOME is invalid and must be ignored, not resolved against the working folder.
                string? dataHome = Absolute(environment("XDG_DATA_HOME"));
                if (dataHome is not null)
                {
                    directory = Path.Combine(dataHome, FolderName);
                    return true;
                }
                string? home = Absolute(environment("HOME"));
                if (home is null)
                {
                    error = "cannot find the home folder (neither XDG_DATA_HOME nor HOME is set to an absolute path); pass --data-dir DIR.";
                    return false;
                }
                directory = Path.Combine(home, ".local", "share", FolderName);
                return true;
        }
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the directory (and its parents) if needed, owner-only: it holds the uninstall token and the
    /// device token, which are no other user's business.</summary>
    public static bool TryCreate(string directory, out string error) => TryCreate(directory, out error, out _);

    /// <summary>As <see cref="TryCreate(string, out string)"/>; an existing directory that others could read or enter
    /// is made owner-only too, and <paramref name="note"/> says so for the log (null when nothing changed).</summary>
    public static bool TryCreate(string directory, out string error, out string? note)
    {
        error = "";
        note = null;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(directory);
                return true;
            }
            Directory.CreateDirectory(directory, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot create the data directory {directory}: {e.Message}";
            return false;
        }
        note = MakeOwnerOnly(directory);
        return true;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string? MakeOwnerOnly(string directory)
    {
        try
        {
            var mode = File.GetUnixFileMode(directory);
            if ((mode & OthersBits) == 0) return null;
            File.SetUnixFileMode(directory, (mode & ~OthersBits) | OwnerOnly);
            return $"The data directory {directory} could be read by other users (mode {Octal(mode)}); it is made owner-only (0700).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data directory {directory} can be read by other users and could not be made owner-only: {e.Message}.";
        }
    }

    private static string Octal(UnixFileMode mode) => "0" + Convert.ToString((int)mode & 0x1FF, 8);

    private static string? Absolute(string? path) =>
        string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) ? null : path;
}
