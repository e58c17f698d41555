/*
 * Checks how the data directory is chosen from an explicit path, XDG_DATA_HOME or HOME, and how it
 * is then created. TryResolve is given the environment, platform and working directory as
 * arguments, so the rules for Linux and macOS are both tested on one machine. TryCreate works on
 * the real disk, so its test uses a temporary directory.
 */
using Harvester.Desktop.Storage;

namespace Harvester.Desktop.Tests.Storage;

public class DataDirectoryLocatorTests
{
    /// <summary>
    /// An explicit path wins; a relative one is joined to the working directory and folded, so
    /// "../up" from /work/cwd gives /work/up. An empty or relative XDG_DATA_HOME is passed over in
    /// favour of HOME, and macOS does not use it.
    /// </summary>
    [Theory]
    [InlineData("/explicit/dir", "/xdg", "/home/u", HostPlatform.Linux, "/explicit/dir")]
    [InlineData("rel/dir", "/xdg", "/home/u", HostPlatform.Linux, "/work/cwd/rel/dir")]
    [InlineData("../up", null, "/home/u", HostPlatform.Linux, "/work/up")]
    [InlineData(null, "/xdg/data", "/home/u", HostPlatform.Linux, "/xdg/data/harvester")]
    [InlineData(null, null, "/home/u", HostPlatform.Linux, "/home/u/.local/share/harvester")]
    [InlineData(null, "", "/home/u", HostPlatform.Linux, "/home/u/.local/share/harvester")]
    [InlineData(null, "relative/xdg", "/home/u", HostPlatform.Linux, "/home/u/.local/share/harvester")]
    [InlineData(null, "/xdg", "/Users/u", HostPlatform.MacOs, "/Users/u/Library/Application Support/Harvester")]
    public void Resolves_the_data_directory(string? explicitDir, string? xdgDataHome, string? home, HostPlatform platform, string expected)
    {
        var env = Environment(("XDG_DATA_HOME", xdgDataHome), ("HOME", home));

        bool ok = DataDirectoryLocator.TryResolve(explicitDir, env, platform, "/work/cwd", out string directory, out string error);

        Assert.True(ok, error);
        Assert.Equal(expected, directory);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "relative/home")]
    public void Without_a_usable_home_it_asks_for_data_dir(string? xdgDataHome, string? home)
    {
        var env = Environment(("XDG_DATA_HOME", xdgDataHome), ("HOME", home));

        bool ok = DataDirectoryLocator.TryResolve(null, env, HostPlatform.Linux, "/work/cwd", out _, out string error);

        Assert.False(ok);
        // The message must name the option that gets the user out of this.
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void Creates_missing_parents_and_reports_a_path_that_is_a_file()
    {
        using var temp = new TemporaryDirectory();
        string nested = Path.Combine(temp.Path, "a", "b", "harvester");

        Assert.True(DataDirectoryLocator.TryCreate(nested, out _));
        Assert.True(Directory.Exists(nested));

        string file = temp.File("taken");
        File.WriteAllText(file, "x");
        Assert.False(DataDirectoryLocator.TryCreate(file, out string error));
        Assert.Contains(file, error);
    }

    /// <summary>
    /// For a name not listed, FirstOrDefault gives a tuple of nulls, so it reads the same as one
    /// listed with null.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string? Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;
}
