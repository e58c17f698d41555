/*
 * Tests the local attribution service, which answers a start with conversion data made from the
 * Campaign option, and CallbackDataParser, which turns such JSON into a table. The service tests
 * run in a ServicesWorld, where RunFor lets time pass and so brings the delayed answer to a
 * recording receiver. The parser tests need no world; they compare the table for a given text with
 * the expected one, or expect null.
 */
using Harvester.Desktop.Services;
using Harvester.Desktop.Services.Attribution;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

public class FirstAttributionTests
{
    /// <summary>
    /// Notes what arrives and on which thread. A failure goes into the same list with "fail " in
    /// front, so an unexpected one spoils the checks instead of passing unnoticed.
    /// </summary>
    private sealed class Receiver : IConversionDataReceiver
    {
        public readonly List<(string Data, int Thread)> Received = new();
        public void OnConversionDataSuccess(string conversionData) => Received.Add((conversionData, Environment.CurrentManagedThreadId));
        public void OnConversionDataFail(string error) => Received.Add(("fail " + error, Environment.CurrentManagedThreadId));
        public void OnAppOpenAttribution(string attributionData) { }
        public void OnAppOpenAttributionFailure(string error) { }
    }

    /// <summary>
    /// A null campaign means an organic install, and the campaign key is then missing altogether.
    /// An empty campaign is still a campaign: the key is there and the status stays "Non-organic".
    /// </summary>
    [Theory]
    [InlineData("reward_level10_x", "{\"campaign\":\"reward_level10_x\",\"af_status\":\"Non-organic\"}")]
    [InlineData("", "{\"campaign\":\"\",\"af_status\":\"Non-organic\"}")]
    [InlineData("say \"hi\"_ö", "{\"campaign\":\"say \\\"hi\\\"_ö\",\"af_status\":\"Non-organic\"}")]
    [InlineData(null, "{\"af_status\":\"Organic\"}")]
    public void The_install_attribution_reaches_the_receiver_on_the_main_thread_a_moment_after_the_start(string? campaign, string expected)
    {
        using var world = new ServicesWorld(new LocalServicesOptions { Campaign = campaign });
        var receiver = new Receiver();
        var service = world.Services.FirstAttribution;

        service.Start("dev", "app", receiver);
        service.StartTracking();
        // Stops 0.1 seconds short of the delay, where nothing may have arrived. The next 0.2
        // seconds pass the delay, and the 5 after that show that the answer is not delivered
        // twice.
        world.RunFor(LocalFirstAttributionService.AnswerDelaySeconds - 0.1);
        Assert.Empty(receiver.Received);
        world.RunFor(0.2);
        world.RunFor(5);

        var (data, thread) = Assert.Single(receiver.Received);
        Assert.Equal(expected, data);
        // The test's own thread drives the world, so it is the main thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // Parsing the delivered text must give back the campaign, with its quotes and non-ASCII
        // letters restored. Without the key GetValueOrDefault returns null, which fits the organic
        // case.
        Assert.Equal(campaign, service.ParseCallbackData(data)!.GetValueOrDefault("campaign"));
    }

    [Fact]
    public void The_wait_counts_real_time_so_a_frozen_game_still_gets_its_answer()
    {
        using var world = new ServicesWorld(new LocalServicesOptions { Campaign = "reward_x" });
        var receiver = new Receiver();
        // With a scale of 0 game time stands still, so the answer can come only if the delay is
        // counted in unscaled time.
        world.Engine.Time.TimeScale = 0f;

        world.Services.FirstAttribution.Start("", "", receiver);
        world.RunFor(2);

        Assert.Single(receiver.Received);
    }

    [Fact]
    public void Without_a_receiver_nothing_is_delivered()
    {
        using var world = new ServicesWorld(new LocalServicesOptions { Campaign = "reward_x" });

        world.Services.FirstAttribution.Start("dev", "app", null);
        world.RunFor(3);

        // A start without a receiver must not throw, and it leaves no line in the event file
        // either.
        Assert.Empty(world.Events());
    }

    [Fact]
    public void The_keys_and_the_uninstall_token_never_reach_the_debug_log()
    {
        using var world = new ServicesWorld();
        var service = world.Services.FirstAttribution;
        // Debug logging has to be on, or the absence of the keys from the log would prove nothing.
        service.SetDebugLogging(true);

        service.Start("DEVKEY-123", "APPID-456", new Receiver());
        service.SetUninstallToken("TOKEN-789");
        service.Log("onConversionDataSuccess", "{\"af_status\":\"Organic\"}");

        Assert.DoesNotContain(world.Log.Messages, m => m.Contains("DEVKEY-123") || m.Contains("APPID-456") || m.Contains("TOKEN-789"));
        Assert.Contains(world.Log.Messages, m => m.Contains("developer key set, app id set"));
        Assert.Contains(world.Log.Messages, m => m.Contains("onConversionDataSuccess: {\"af_status\":\"Organic\"}"));
        // The token is kept out of the log but does belong in the event file, where the uninstall
        // report records it.
        Assert.Equal("TOKEN-789", world.Events().Single().GetProperty("token").GetString());
    }

    [Fact]
    public void The_log_function_stays_quiet_without_debug_logging()
    {
        using var world = new ServicesWorld();

        world.Services.FirstAttribution.Log("onConversionDataSuccess", "data");

        Assert.DoesNotContain(world.Log.Messages, m => m.Contains("data"));
    }

    /// <summary>
    /// Whole numbers become long and other numbers double, nested objects and lists stay as their
    /// JSON text, and a null value keeps its key. A root that is not an object, broken JSON or an
    /// escaped lone surrogate in a key or a value makes the whole result null, not a partial table.
    /// </summary>
    public static TheoryData<string?, Dictionary<string, object?>?> CallbackTexts => new()
    {
        { "{\"campaign\":\"reward_level10_x\",\"af_status\":\"Non-organic\"}", new() { ["campaign"] = "reward_level10_x", ["af_status"] = "Non-organic" } },
        { "{\"is_first_launch\":true,\"retargeting\":false,\"cost\":null}", new() { ["is_first_launch"] = true, ["retargeting"] = false, ["cost"] = null } },
        { "{\"clicks\":12,\"cost\":0.25,\"huge\":1e300}", new() { ["clicks"] = 12L, ["cost"] = 0.25, ["huge"] = 1e300 } },
        { "{\"nested\":{\"a\":1},\"list\":[1,\"b\"]}", new() { ["nested"] = "{\"a\":1}", ["list"] = "[1,\"b\"]" } },
        { "{}", new() },
        { "[\"campaign\"]", null },
        { "\"campaign\"", null },
        { "42", null },
        { "null", null },
        { "{\"campaign\":", null },
        { "not json at all", null },
        { "{\"campaign\":\"reward_\\ud800\"}", null },
        { "{\"camp\\udc00\":\"x\",\"campaign\":\"reward\"}", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(CallbackTexts))]
    public void A_json_object_becomes_a_table_and_anything_else_null(string? json, Dictionary<string, object?>? expected)
    {
        var table = CallbackDataParser.Parse(json);

        // Null and an empty table are different answers: "{}" gives a table without entries, text
        // that cannot be used gives null.
        if (expected is null)
        {
            Assert.Null(table);
            return;
        }
        Assert.NotNull(table);
        // Sorted by key on both sides, since the order of a dictionary's entries is not
        // guaranteed.
        Assert.Equal(expected.OrderBy(p => p.Key), table.OrderBy(p => p.Key));
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_no_table()
    {
        // Made at run time: a lone surrogate in test data would be mended on its way to the test.
        Assert.Null(CallbackDataParser.Parse("{\"campaign\":\"" + (char)0xD800 + "\"}"));
    }
}
