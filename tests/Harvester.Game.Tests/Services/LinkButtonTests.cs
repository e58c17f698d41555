using Harvester.Game.Content;
using Harvester.Game.Settings;
using Harvester.Platform.Services;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Services;

public class LinkButtonTests
{
    private sealed class RecordingOpener : IAddressOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string address) => Opened.Add(address);
    }

    private const string Privacy = "https://harvester.test/privacy";
    private const string Terms = "https://harvester.test/terms?lang=en";

    [Theory]
    [InlineData(Privacy, Terms)]
    [InlineData(Privacy, "")]
    [InlineData("", Terms)]
    [InlineData("", "")]
    public void The_settings_panel_links_open_the_addresses_the_build_sets_and_only_those(string privacy, string terms)
    {
        var world = new GameWorld(settings: new GameSettings { PrivacyPolicyUri = privacy, TermsUri = terms });
        var opener = new RecordingOpener();
        world.Engine.Services.AddressOpener = opener;
        world.StartLevel(1);
        var objects = world.Engine.Objects;

        bool Press(string name) => objects.FindByName(name)?.GetComponent<Button>()?.Click() ?? false;
        Assert.False(Press(SettingsPanelBuilder.PrivacyButtonName)); // the panel is closed

        objects.FindFirst<SettingsButtonSwitch>()!.OnClick();
        world.Frames(1);
        Assert.Equal(privacy.Length > 0, Press(SettingsPanelBuilder.PrivacyButtonName));
        Assert.Equal(terms.Length > 0, Press(SettingsPanelBuilder.TermsButtonName));

        string[] expected = [.. new[] { privacy, terms }.Where(a => a.Length > 0)];
        Assert.Equal(expected, opener.Opened);
    }
}
