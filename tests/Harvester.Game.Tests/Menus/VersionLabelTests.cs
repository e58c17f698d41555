/*
 * Checks how a build's version string is split into a version and a short commit, that the game
 * and its tests carry the same version, and that two screens show it. Parse is tested on fixed
 * strings, while the other tests read the version of the running build.
 */
using Harvester.Game.Content;
using Harvester.Game.Menus;
using Harvester.Game.Tests.Settings;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Menus;

public class VersionLabelTests
{
    /// <summary>
    /// A commit is cut to seven characters, and a shorter one such as abc12 is kept whole. With
    /// nothing after the plus sign there is no commit, and the plus stays in the version.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+4c78c9c1302954e6bc387cb761173e4070ac1e21", "1.0.0", "4c78c9c", "1.0.0 (commit 4c78c9c)", "v1.0.0 4c78c9c")]
    [InlineData("1.0.0", "1.0.0", null, "1.0.0", "v1.0.0")]
    [InlineData("2.1.0-beta.2+abc12", "2.1.0-beta.2", "abc12", "2.1.0-beta.2 (commit abc12)", "v2.1.0-beta.2 abc12")]
    // Build metadata that is not a commit id stays part of the version, never shown as a commit.
    [InlineData("1.0.0+local.build", "1.0.0+local.build", null, "1.0.0+local.build", "v1.0.0+local.build")]
    [InlineData("1.0.0+", "1.0.0+", null, "1.0.0+", "v1.0.0+")]
    public void The_informational_version_splits_into_the_version_and_a_short_commit(string informational, string version, string? commit, string text, string label)
    {
        var parsed = BuildVersion.Parse(informational);

        Assert.Equal(new BuildVersion(version, commit), parsed);
        Assert.Equal(text, parsed.Text);
        Assert.Equal(label, parsed.Label);
    }

    [Fact]
    public void This_build_carries_the_version_of_the_build_properties()
    {
        // Every project takes the one version from Directory.Build.props; a stray copy elsewhere would differ.
        var game = BuildVersion.Current;
        var tests = BuildVersion.FromAssembly(typeof(VersionLabelTests).Assembly);
        Assert.Equal(tests.Version, game.Version);
        // The pattern has no end anchor, so a suffix such as -beta.2 is allowed after the three
        // numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", game.Version);
    }

    [Fact]
    public void The_pause_screen_and_the_settings_panel_show_the_version_in_a_corner()
    {
        var w = new SettingsWorld();
        var menus = w.Engine.Objects.FindFirst<MenuManager>()!;
        var pause = menus.Menus[MenuScreen.Pause]!;

        foreach (var sheet in new[] { pause, w.Panel })
        {
            var labels = new List<TextLabel>();
            // Inactive children are included, so the label is found even while its screen is
            // hidden.
            sheet.GetComponentsInChildren(labels, includeInactive: true);
            // No label gives null, which the next check catches; two labels make SingleOrDefault
            // throw. Either way the test fails.
            var label = labels.SingleOrDefault(l => l.SceneObject.Name == VersionLabelBuilder.ObjectName);
            Assert.NotNull(label);
            Assert.Equal(BuildVersion.Current.Label, label.Text);
        }
    }
}
