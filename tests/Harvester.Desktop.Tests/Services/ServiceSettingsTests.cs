/*
 * Checks how the service keys and addresses are settled from built-in defaults, a settings.json in
 * the data directory and HARVESTER_ environment variables. The theory writes a row's file into a
 * fresh temporary directory, loads it and compares the whole ServiceSettings value with the
 * expected one. The other tests follow ServiceSettings into GameSettings through ApplyTo, and read
 * what loading leaves in the log. The loader gets the environment as a delegate over a dictionary,
 * so these tests never change the variables of the test process.
 */
using Harvester.Desktop.Services.Settings;
using Harvester.Game;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Tests.Services;

public class ServiceSettingsTests
{
    /// <summary>
    /// The values differ from those of the environment rows, so a failed comparison shows at once
    /// which source won.
    /// </summary>
    private const string FileKeys = """
        { "adAppKey": "file-ad", "attributionDevKey": "file-dev", "attributionAppId": "file-app", "timeServiceUri": "https://time.example/api/Time/current/zone?timeZone=Greenwich" }
        """;

    /// <summary>
    /// The columns are a label, the file's text (null for no file), the environment and the
    /// expected result, which names only what differs from the defaults. A source is judged member
    /// by member: in the row of unknown members, "adAppkey" fails to match on the case of one
    /// letter and 42 is not text, yet "dev" is still taken, and the trailing comma does no harm. An
    /// unusable address falls through to the next source, so with both the file and the variable
    /// unusable the default remains.
    /// </summary>
    public static TheoryData<string, string?, Dictionary<string, string>, ServiceSettings> Precedence => new()
    {
        { "nothing set: the defaults", null, new(), new ServiceSettings() },
        { "the file over the defaults", FileKeys, new(), new ServiceSettings
            { AdAppKey = "file-ad", AttributionDevKey = "file-dev", AttributionAppId = "file-app", TimeServiceUri = "https://time.example/api/Time/current/zone?timeZone=Greenwich" } },
        { "the environment over the file", FileKeys,
            new() { ["HARVESTER_AD_APP_KEY"] = "env-ad", ["HARVESTER_ATTRIBUTION_DEV_KEY"] = "env-dev", ["HARVESTER_ATTRIBUTION_APP_ID"] = "env-app", ["HARVESTER_TIME_SERVICE_URI"] = "http://127.0.0.1:9/t" },
            new ServiceSettings { AdAppKey = "env-ad", AttributionDevKey = "env-dev", AttributionAppId = "env-app", TimeServiceUri = "http://127.0.0.1:9/t" } },
        { "one variable over one file value, the rest from the file", FileKeys, new() { ["HARVESTER_ATTRIBUTION_DEV_KEY"] = "env-dev" },
            new ServiceSettings { AdAppKey = "file-ad", AttributionDevKey = "env-dev", AttributionAppId = "file-app", TimeServiceUri = "https://time.example/api/Time/current/zone?timeZone=Greenwich" } },
        { "an empty variable counts as unset", FileKeys, new() { ["HARVESTER_AD_APP_KEY"] = " " },
            new ServiceSettings { AdAppKey = "file-ad", AttributionDevKey = "file-dev", AttributionAppId = "file-app", TimeServiceUri = "https://time.example/api/Time/current/zone?timeZone=Greenwich" } },
        { "a time address that is not http(s) is ignored", """{ "timeServiceUri": "file:///etc/passwd" }""", new() { ["HARVESTER_TIME_SERVICE_URI"] = "not an address" },
            new ServiceSettings() },
        { "unknown and non-text members are ignored, the others kept", """{ "adAppkey": "typo", "attributionAppId": 42, "attributionDevKey": "dev", }""", new(),
            new ServiceSettings { AttributionDevKey = "dev" } },
        { "a file that is not JSON: the defaults", "adAppKey = x", new() { ["HARVESTER_AD_APP_KEY"] = "env-ad" }, new ServiceSettings { AdAppKey = "env-ad" } },
        { "a file that is not an object: the defaults", "[\"adAppKey\"]", new(), new ServiceSettings() },
        { "the game's page addresses from the file, one overridden by the environment",
            """{ "privacyPolicyUri": "https://pages.example/privacy", "termsUri": "https://pages.example/terms" }""",
            new() { ["HARVESTER_TERMS_URI"] = "https://env.example/terms" },
            new ServiceSettings { PrivacyPolicyUri = "https://pages.example/privacy", TermsUri = "https://env.example/terms" } },
        { "a page address that is not http(s) is ignored", """{ "privacyPolicyUri": "javascript:alert(1)" }""",
            new() { ["HARVESTER_TERMS_URI"] = "file:///etc/passwd" }, new ServiceSettings() },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void Environment_wins_over_settings_json_which_wins_over_the_defaults(string label, string? file, Dictionary<string, string> environment, ServiceSettings expected)
    {
        // The label only tells the rows apart in the test report; the discard counts as a use of
        // the parameter.
        _ = label;
        using var temp = new TemporaryDirectory();
        if (file is not null) File.WriteAllText(temp.File(ServiceSettingsLoader.FileName), file);

        // GetValueOrDefault gives null for a name the row does not list, just as an unset variable
        // reads.
        var settings = ServiceSettingsLoader.Load(temp.Path, name => environment.GetValueOrDefault(name), new MemoryLog());

        // Compares by value, so a member the row does not mention must still hold its default.
        Assert.Equal(expected, settings);
    }

    [Fact]
    public void The_defaults_are_the_games_own()
    {
        var game = new GameSettings();
        Assert.Equal("b2c9f0e3a", game.AdAppKey);
        // Untouched service settings must change nothing in the game's. DeveloperMode is set on
        // both sides, so ApplyTo also has to carry over a member of the settings it is given.
        Assert.Equal(new ServiceSettings().ApplyTo(new GameSettings { DeveloperMode = true }), game with { DeveloperMode = true });
    }

    [Fact]
    public void The_page_addresses_reach_the_game()
    {
        var game = new ServiceSettings { PrivacyPolicyUri = "https://pages.example/privacy", TermsUri = "https://pages.example/terms" }.ApplyTo(new GameSettings());
        Assert.Equal(("https://pages.example/privacy", "https://pages.example/terms"), (game.PrivacyPolicyUri, game.TermsUri));
    }

    /// <summary>
    /// Each value given here contains the same marker, even the one under the unknown name, so a
    /// single search of the log covers them all.
    /// </summary>
    [Fact]
    public void Log_lines_name_where_a_key_came_from_never_the_key()
    {
        using var temp = new TemporaryDirectory();
        File.WriteAllText(temp.File(ServiceSettingsLoader.FileName), """{ "attributionDevKey": "s3cr3t-file", "bogus": "s3cr3t-bogus" }""");
        var log = new MemoryLog();
        var environment = new Dictionary<string, string> { ["HARVESTER_AD_APP_KEY"] = "s3cr3t-env", ["HARVESTER_ATTRIBUTION_APP_ID"] = "s3cr3t-app" };

        var settings = ServiceSettingsLoader.Load(temp.Path, name => environment.GetValueOrDefault(name), log);

        // Shows that the key really was loaded; without this, a loader that read nothing could
        // pass the search for the marker.
        Assert.Equal("s3cr3t-file", settings.AttributionDevKey);
        Assert.Contains(log.Messages, m => m.Contains("the attribution developer key comes from settings.json"));
        Assert.Contains(log.Messages, m => m.Contains("the ad application key comes from HARVESTER_AD_APP_KEY"));
        Assert.Contains(log.Messages, m => m.Contains("unknown setting \"bogus\""));
        Assert.DoesNotContain(log.Messages, m => m.Contains("s3cr3t"));
        // The object's own text is checked too, since a message that formats the whole settings
        // would print it.
        Assert.DoesNotContain("s3cr3t", settings.ToString());
    }
}
