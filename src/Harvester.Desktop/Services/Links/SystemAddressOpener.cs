using System.ComponentModel;
using System.Diagnostics;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Links;

/// <summary>
/// Opens web and mail addresses with the operating system's opener, never through a shell: the address is
/// one argument of xdg-open (Linux) or open (macOS), and only http, https and mailto addresses are passed on,
/// so a link cannot start a program or open a local file.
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

    public SystemAddressOpener(ILog log, IProcessStarter? starter = null, Platform? platform = null)
    {
        this.log = log;
        this.starter = starter ?? new SystemProcessStarter();
        this.platform = platform ?? Current;
    }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    public void Open(string address)
    {
        if (!TryParse(address, out var uri))
        {
            log.Warning($"Refused to open \"{Printable(address)}\": only http, https and mailto addresses are opened.");
            return;
        }
        string target = uri.AbsoluteUri;
        try
        {
            starter.Start(StartInfo(target));
            log.Info($"Opening {Printable(target)}.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"The address {Printable(target)} could not be opened: {e.Message}");
        }
    }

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

    /// <summary>Outside text in a log line: one line, bounded, control characters shown as '?'.</summary>
    private static string Printable(string? text)
    {
        if (text is null) return "";
        if (text.Length > 200) text = text[..200] + "…";
        return string.Create(text.Length, text, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
