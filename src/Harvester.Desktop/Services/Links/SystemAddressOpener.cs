using System.ComponentModel;
using System.Diagnostics;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Links;

/// <summary>
/// Opens web and mail addresses, and the game's own pages, with the operating system's opener, never through
/// a shell: the address is one argument of xdg-open (Linux) or open (macOS). Only http, https and mailto
/// addresses are passed on, and file addresses of pages (.html) that exist inside the install folder, so a
/// link cannot start a program or open any other local file.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    public enum Platform
    {
        Linux,
        MacOS,
        Windows,
    }

    private readonly ILog log;
    private readonly IProcessStarter starter;
    private readonly Platform platform;
    private readonly string installDirectory;

    /// <summary>Addresses whose failure is already in the log: a player pressing again gets the note, not another line.</summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <param name="installDirectory">The only folder whose pages a file address may open; the executable's folder by default.</param>
    public SystemAddressOpener(ILog log, IProcessStarter? starter = null, Platform? platform = null, string? installDirectory = null)
    {
        this.log = log;
        this.starter = starter ?? new SystemProcessStarter();
        this.platform = platform ?? Current;
        this.installDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(installDirectory ?? AppContext.BaseDirectory));
    }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    public AddressOpenResult Open(string address)
    {
        string target;
        if (TryParse(address, out var uri))
        {
            target = uri.AbsoluteUri;
        }
        else if (IsFileAddress(address, out var file))
        {
            if (BundledPageRefusal(address, file) is string why)
            {
                if (reported.Add(address)) log.Warning($"Refused to open \"{Printable(address)}\": {why}.");
                return AddressOpenResult.Failed(RefusedReason);
            }
            // The address opened is made from the checked path, not passed on as it came.
            target = new Uri(Path.GetFullPath(file.LocalPath)).AbsoluteUri;
        }
        else
        {
            if (reported.Add(address ?? ""))
                log.Warning($"Refused to open \"{Printable(address)}\": only http, https and mailto addresses and the game's own pages are opened.");
            return AddressOpenResult.Failed(RefusedReason);
        }
        try
        {
            starter.Start(StartInfo(target));
            log.Info($"Opening {Printable(target)}.");
            return AddressOpenResult.Done;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            if (reported.Add(target)) log.Error($"The address {Printable(target)} could not be opened: {e.Message}");
            // A missing opener program is the usual cause: no browser set up to open pages.
            return AddressOpenResult.Failed(e is Win32Exception or PlatformNotSupportedException ? AddressOpenResult.NoBrowser : OpenerFailedReason);
        }
    }

    private const string RefusedReason = "the address is not allowed";
    private const string OpenerFailedReason = "the system could not open it";

    public ProcessStartInfo StartInfo(string target)
    {
        if (platform == Platform.Windows)
        {
            // Only checked web and mail addresses get here, so the shell opens them with the browser or mailer.
            return new ProcessStartInfo { FileName = target, UseShellExecute = true };
        }
        var info = new ProcessStartInfo { FileName = platform == Platform.MacOS ? "open" : "xdg-open", UseShellExecute = false };
        info.ArgumentList.Add(target);
        return info;
    }

    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        bool web = (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && parsed.Host.Length > 0;
        bool mail = parsed.Scheme == Uri.UriSchemeMailto;
        if (!web && !mail) return false;
        uri = parsed;
        return true;
    }

    private static bool IsFileAddress(string? address, out Uri uri)
    {
        uri = null!;
        // A bare path parses as a file address too; only a written file: address is one.
        if (string.IsNullOrWhiteSpace(address) || !address.TrimStart().StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed) || !parsed.IsFile) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Why a file address is not one of the game's own pages, or null when it is.</summary>
    private string? BundledPageRefusal(string address, Uri file)
    {
        // The parser folds ".." away; a written one is refused before that, however it is spelled.
        if (Uri.UnescapeDataString(address).Replace('\\', '/').Split('/').Any(static segment => segment == ".."))
            return "a page address may not contain \"..\"";
        if (file.IsUnc || (file.Host.Length > 0 && file.Host != "localhost")) return "only files of this computer are opened";
        string path = Path.GetFullPath(file.LocalPath);
        if (!path.StartsWith(installDirectory + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            return "only files inside the game's install folder are opened";
        string extension = Path.GetExtension(path);
        if (!extension.Equals(".html", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".htm", StringComparison.OrdinalIgnoreCase))
            return "only pages (.html) are opened from the install folder";
        if (!File.Exists(path)) return "the page does not exist";
        return null;
    }

    /// <summary>Outside text in a log line, bounded (the log itself escapes what would break the line).</summary>
    private static string Printable(string? text)
    {
        if (text is null) return "";
        return text.Length > 200 ? text[..200] + "…" : text;
    }
}
