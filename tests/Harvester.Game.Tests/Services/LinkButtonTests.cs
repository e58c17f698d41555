/*
 * Presses the privacy and terms buttons of the settings panel in a started level and checks which
 * address reaches a recording opener. A test puts the opener into the engine's services, opens the
 * panel through SettingsButtonSwitch, runs a frame and then clicks. A configured address is used
 * as it is, while an empty one falls back to a bundled page given as a file address. When the
 * opener reports a failure, the panel shows the reason in a note that clears itself.
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Services;
using Harvester.Game.Settings;
using Harvester.Platform.Services;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Services;

public class LinkButtonTests
{
    private sealed class RecordingOpener : IAddressOpener
    {
        public readonly List<string> Opened = new();
        /// <summary>
        /// Null makes every opening succeed; any other text is returned as the reason of the
        /// failure.
        /// </summary>
        public string? Failure { get; init; }

        public AddressOpenResult Open(string address)
        {
            // Recorded before the result is chosen, so failed attempts are listed as well.
            Opened.Add(address);
            return Failure is null ? AddressOpenResult.Done : AddressOpenResult.Failed(Failure);
        }
    }

    private const string Privacy = "https://harvester.test/privacy";
    private const string Terms = "https://harvester.test/terms?lang=en";

    /// <summary>
    /// The four combinations show that each link falls back on its own: an empty terms address
    /// leaves a configured privacy address in use, and the other way round.
    /// </summary>
    [Theory]
    [InlineData(Privacy, Terms)]
    [InlineData(Privacy, "")]
    [InlineData("", Terms)]
    [InlineData("", "")]
    public void Both_links_show_and_open_the_configured_address_else_the_bundled_page(string privacy, string terms)
    {
        const string install = "/opt/harvester";
        var world = new GameWorld(settings: new GameSettings { PrivacyPolicyUri = privacy, TermsUri = terms, InstallDirectory = install });
        var opener = new RecordingOpener();
        world.Engine.Services.AddressOpener = opener;
        world.StartLevel(1);
        var objects = world.Engine.Objects;

        // Returns false alike for a missing object, a missing button and a refused click, so a
        // false result does not tell which of them happened.
        bool Press(string name) => objects.FindByName(name)?.GetComponent<Button>()?.Click() ?? false;
        Assert.False(Press(SettingsPanelBuilder.PrivacyButtonName)); // the panel is closed

        objects.FindFirst<SettingsButtonSwitch>()!.OnClick();
        world.Frames(1);
        Assert.True(Press(SettingsPanelBuilder.PrivacyButtonName));
        Assert.True(Press(SettingsPanelBuilder.TermsButtonName));

        string[] expected =
        [
            privacy.Length > 0 ? privacy : "file:///opt/harvester/legal/privacy-policy.html",
            terms.Length > 0 ? terms : "file:///opt/harvester/legal/terms-of-use.html",
        ];
        Assert.Equal(expected, opener.Opened);
    }

    [Fact]
    public void The_default_settings_point_the_links_at_the_pages_beside_the_executable()
    {
        var world = new GameWorld();
        var opener = new RecordingOpener();
        world.Engine.Services.AddressOpener = opener;
        world.StartLevel(1);
        world.Engine.Objects.FindFirst<SettingsButtonSwitch>()!.OnClick();
        world.Frames(1);

        Assert.True(world.Engine.Objects.FindByName(SettingsPanelBuilder.PrivacyButtonName)!.GetComponent<Button>()!.Click());

        string opened = Assert.Single(opener.Opened);
        // LocalPath turns the file address back into a plain path, undoing escapes and using the
        // platform's separators, so it can be compared with Path.Combine.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, BundledPages.Folder, BundledPages.PrivacyPolicy), new Uri(opened).LocalPath);
    }

    [Fact]
    public void A_link_that_cannot_open_says_so_on_the_panel_for_a_moment()
    {
        var world = new GameWorld();
        world.Engine.Services.AddressOpener = new RecordingOpener { Failure = AddressOpenResult.NoBrowser };
        world.StartLevel(1);
        var objects = world.Engine.Objects;
        objects.FindFirst<SettingsButtonSwitch>()!.OnClick();
        world.Frames(1);
        var note = objects.FindByName(SettingsPanelBuilder.LinkNoteName)!.GetComponent<ScreenNote>()!;
        Assert.Equal("", note.Text!.Text);

        // Both buttons write to the same note. The second round starts from an empty text, so it
        // also proves that the note can show again after it has cleared.
        foreach (var name in new[] { SettingsPanelBuilder.PrivacyButtonName, SettingsPanelBuilder.TermsButtonName })
        {
            Assert.True(objects.FindByName(name)!.GetComponent<Button>()!.Click());
            world.Frames(1);
            Assert.Equal("Could not open the page: no web browser found", note.Text.Text);
            // Counts a frame as 0.02 seconds, so each second of ShowSeconds takes 50 frames. The
            // cast rounds down, and the two extra frames carry the run past the end of the showing
            // time.
            world.Frames((int)(ScreenNote.ShowSeconds / 0.02f) + 2);
            Assert.Equal("", note.Text.Text);
        }
    }

    [Fact]
    public void A_link_that_opens_shows_no_note()
    {
        var world = new GameWorld();
        world.Engine.Services.AddressOpener = new RecordingOpener();
        world.StartLevel(1);
        var objects = world.Engine.Objects;
        objects.FindFirst<SettingsButtonSwitch>()!.OnClick();
        world.Frames(1);

        Assert.True(objects.FindByName(SettingsPanelBuilder.PrivacyButtonName)!.GetComponent<Button>()!.Click());
        world.Frames(1);

        Assert.False(objects.FindByName(SettingsPanelBuilder.LinkNoteName)!.GetComponent<ScreenNote>()!.Showing);
    }
}
