using System.Diagnostics;
using System.ComponentModel;
using Harvester.Desktop.Services.Links;
using Harvester.Game.Services;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

public class AddressOpenerTests
{
    /// <summary>
    /// Takes the place of launching a program: a start info lands in a list instead of being run.
    /// Setting Failure makes a start throw, which imitates a system where the command is missing.
    /// </summary>
    private sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public Exception? Failure { get; set; }

        public void Start(ProcessStartInfo info)
        {
            // Thrown before the add, so a failed start leaves Started empty.
            if (Failure is not null) throw Failure;
            Started.Add(info);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("www.example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("x-scheme-handler://run")]
    [InlineData("http://")]
    public void Anything_but_a_web_or_mail_address_is_refused_with_a_log_line(string address)
    {
        var log = new MemoryLog();
        var starter = new RecordingStarter();

        new SystemAddressOpener(log, starter, SystemAddressOpener.Platform.Linux).Open(address);

        Assert.Empty(starter.Started);
        // The refusal must be visible as a warning. The test matches on the wording, so a change
        // to that message has to be made here too.
        Assert.Contains(log.Lines, l => l.Level == "warn" && l.Message.Contains("only http, https and mailto addresses and the game's own pages are opened"));
    }

    /// <summary>
    /// In the second case the spaces become %20 while the semicolon and the tilde stay as they are.
    /// The text must still arrive as a single argument, with no shell in between that would split
    /// it at the semicolon.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example", "https://play.google.com/store/apps/details?id=com.example")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("mailto:support@example.com?subject=Hi", "mailto:support@example.com?subject=Hi")]
    public void A_web_or_mail_address_goes_to_xdg_open_as_one_argument_without_a_shell(string address, string passed)
    {
        var starter = new RecordingStarter();

        new SystemAddressOpener(new MemoryLog(), starter, SystemAddressOpener.Platform.Linux).Open(address);

        var info = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([passed], info.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments; a real start with both filled
        // throws. The address is in the list, so the string must stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Mac_uses_open_and_windows_hands_the_checked_address_to_the_shell()
    {
        // StartInfo only builds the description of the process, so the recording starters merely
        // satisfy the constructor here.
        var mac = new SystemAddressOpener(new MemoryLog(), new RecordingStarter(), SystemAddressOpener.Platform.MacOS).StartInfo("https://example.com/");
        var windows = new SystemAddressOpener(new MemoryLog(), new RecordingStarter(), SystemAddressOpener.Platform.Windows).StartInfo("https://example.com/");

        Assert.Equal(("open", false), (mac.FileName, mac.UseShellExecute));
        Assert.Equal(["https://example.com/"], mac.ArgumentList);
        // On Windows the address itself is the file name, and UseShellExecute lets the shell pick
        // the program registered for it. That is why the argument list is empty there, while the
        // Mac form names a command and passes the address to it.
        Assert.Equal(("https://example.com/", true), (windows.FileName, windows.UseShellExecute));
        Assert.Empty(windows.ArgumentList);
    }

    [Fact]
    public void A_missing_opener_is_a_log_line_not_a_crash()
    {
        var log = new MemoryLog();
        // Win32Exception is what Process.Start throws when the executable cannot be found.
        var starter = new RecordingStarter { Failure = new Win32Exception(2, "No such file or directory") };

        var opener = new SystemAddressOpener(log, starter, SystemAddressOpener.Platform.Linux);

        // ToList runs the lazy query at once, so twelve presses of one address come before the
        // press of the other. Thirteen calls with two distinct addresses must leave two error
        // lines.
        var results = Enumerable.Range(0, 12).Select(_ => opener.Open("https://example.com/")).ToList();
        opener.Open("https://example.com/other");

        // The log line is given once, but the caller is told of the failure on each press, so the
        // game can react to it every time.
        Assert.All(results, r => Assert.Equal(AddressOpenResult.Failed(AddressOpenResult.NoBrowser), r));
        // Once per address per run, however often the player presses.
        Assert.Equal(2, log.Lines.Count(l => l.Level == "error" && l.Message.Contains("could not be opened")));
    }

    [Fact]
    public void An_address_handed_to_the_opener_comes_back_opened_and_a_refused_one_does_not()
    {
        var opener = new SystemAddressOpener(new MemoryLog(), new RecordingStarter(), SystemAddressOpener.Platform.Linux);

        // Opened means that the starter took the address without throwing; it says nothing about a
        // page having appeared.
        Assert.True(opener.Open("https://example.com/").Opened);
        var refused = opener.Open("javascript:alert(1)");
        Assert.False(refused.Opened);
        Assert.NotEmpty(refused.Reason);
    }

    [Fact]
    public void An_address_reaches_the_log_on_one_line_and_without_its_password()
    {
        var stderr = new StringWriter();
        using (var log = new DebugLog(null, echoToStandardError: true, consoleWriter: stderr))
        {
            var opener = new SystemAddressOpener(log, new RecordingStarter(), SystemAddressOpener.Platform.Linux);
            opener.Open("bad\n[info] forged line");
            Assert.True(opener.Open("https://ann:s3cret@example.com/account").Opened);
        }

        string[] lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(@"[warn] Refused to open ""bad\n[info] forged line""", lines[0]);
        Assert.Equal("[info] Opening https://***@example.com/account.", lines[1]);
    }

    /// <summary>An install folder with one bundled page and a program, beside a folder whose name starts the same.</summary>
    private sealed class InstallFolder : IDisposable
    {
        private readonly TemporaryDirectory root = new();
        public string Root => root.Path;
        public string Install => Path.Combine(Root, "game");
        public string Page => Path.Combine(Install, "legal", "privacy-policy.html");

        public InstallFolder()
        {
            Directory.CreateDirectory(Path.Combine(Install, "legal"));
            // "game-other" begins with "game", so comparing path prefixes without a closing
            // separator would take its page for one of the install folder.
            Directory.CreateDirectory(Path.Combine(Root, "game-other"));
            File.WriteAllText(Page, "<p>policy</p>");
            File.WriteAllText(Path.Combine(Install, "harvester"), "#!/bin/sh");
            File.WriteAllText(Path.Combine(Root, "game-other", "page.html"), "<p>other</p>");
            File.WriteAllText(Path.Combine(Root, "outside.html"), "<p>outside</p>");
        }

        /// <summary>
        /// Turns a path into a file address, with the characters escaped that an address cannot
        /// hold.
        /// </summary>
        public string Address(string path) => new Uri(path).AbsoluteUri;

        public void Dispose() => root.Dispose();
    }

    [Fact]
    public void A_page_inside_the_install_folder_goes_to_xdg_open_as_its_checked_file_address()
    {
        using var folder = new InstallFolder();
        var starter = new RecordingStarter();

        // The install folder is given with a trailing slash here and without one in the refusal
        // test below, so the opener has to cope with both spellings.
        new SystemAddressOpener(new MemoryLog(), starter, SystemAddressOpener.Platform.Linux, folder.Install + "/").Open(folder.Address(folder.Page));

        var info = Assert.Single(starter.Started);
        Assert.Equal(("xdg-open", false), (info.FileName, info.UseShellExecute));
        Assert.Equal([folder.Address(folder.Page)], info.ArgumentList);
    }

    /// <summary>
    /// The second value is part of the expected reason. An address with ".." is refused even when
    /// it leads back to an existing page, as in "legal/../legal/privacy-policy.html", and the
    /// escaped form %2e%2e counts the same.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "inside the game's install folder")]
    [InlineData("{root}/outside.html", "inside the game's install folder")]
    [InlineData("{root}/game-other/page.html", "inside the game's install folder")]
    [InlineData("{install}/legal/../../outside.html", "\"..\"")]
    [InlineData("{install}/legal/%2e%2e/%2E%2E/outside.html", "\"..\"")]
    [InlineData("{install}/legal/../legal/privacy-policy.html", "\"..\"")]
    [InlineData("{install}/legal/missing.html", "does not exist")]
    [InlineData("{install}/harvester", "only pages")]
    [InlineData("{install}/legal", "only pages")]
    [InlineData("file://server/share/legal/privacy-policy.html", "only files of this computer")]
    public void A_file_address_other_than_an_existing_page_of_the_install_folder_is_refused_with_a_log_line(string address, string why)
    {
        using var folder = new InstallFolder();
        var log = new MemoryLog();
        var starter = new RecordingStarter();
        address = address.Replace("{root}", "file://" + folder.Root).Replace("{install}", "file://" + folder.Install);

        new SystemAddressOpener(log, starter, SystemAddressOpener.Platform.Linux, folder.Install).Open(address);

        Assert.Empty(starter.Started);
        // Matching the reason as well shows that the address failed the intended check and not
        // another one.
        Assert.Contains(log.Lines, l => l.Level == "warn" && l.Message.StartsWith("Refused to open") && l.Message.Contains(why));
    }

    [Theory]
    [InlineData(BundledPages.PrivacyPolicy)]
    [InlineData(BundledPages.TermsOfUse)]
    public void The_pages_the_build_copies_beside_the_executable_are_opened(string page)
    {
        var starter = new RecordingStarter();

        // No install folder is passed, so this also tests the opener's default: it has to accept
        // pages under the directory the program runs from.
        new SystemAddressOpener(new MemoryLog(), starter, SystemAddressOpener.Platform.Linux).Open(BundledPages.Address(AppContext.BaseDirectory, page));

        var info = Assert.Single(starter.Started);
        // LocalPath turns the address back into a path, and reading that file shows that the page
        // is really there and has the expected heading.
        string path = new Uri(Assert.Single(info.ArgumentList)).LocalPath;
        Assert.Contains("<h1>Harvester: ", File.ReadAllText(path));
    }
}
