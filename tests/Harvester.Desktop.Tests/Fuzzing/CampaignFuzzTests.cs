/*
 * Fuzzes the path from a campaign name through InstallAttribution.ToJson and
 * ConversionDataListener into the engine's preferences. One test sends well-formed answers built
 * from random names, the other sends mutated JSON and takes CallbackDataParser's reading as the
 * expected result. Both read back the SavedKeys entries after each call, so leftovers from an
 * earlier round must be cleared first.
 */
using Harvester.Desktop.Services.Attribution;
using Harvester.Desktop.Tests.Services;
using Harvester.Game.Analytics;
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Platform.Storage;
using Harvester.Tests.Fuzzing;

namespace Harvester.Desktop.Tests.Fuzzing;

/// <summary>The install-attribution text, from the campaign name to what the game keeps of it.</summary>
public class CampaignFuzzTests
{
    private const int Seed = 20261224;
    private const int Inputs = 3000;

    /// <summary>
    /// The caller must dispose the returned world, which owns the engine the listener lives in.
    /// </summary>
    private static (ServicesWorld World, ConversionDataListener Listener) Listening()
    {
        var world = new ServicesWorld();
        var listener = world.Engine.CreateObject("Conversion Data").AddComponent<ConversionDataListener>();
        return (world, listener);
    }

    [Fact]
    public void Any_campaign_name_comes_through_whole_and_is_split_at_its_first_underscores()
    {
        var (world, listener) = Listening();
        using var _ = world;
        var fuzz = new Fuzzer(Seed);
        var prefs = world.Engine.Prefs;
        for (int i = 0; i < Inputs; i++)
        {
            string campaign = fuzz.Chance(50) ? fuzz.MutateText("reward_level10_x") : fuzz.RandomText(fuzz.Next(30));
            if (!IsText(campaign)) continue; // refused by the command line before it gets here
            // These two are expected to be null when their part is missing, so an old value would
            // fail the round.
            prefs.DeleteKey(SavedKeys.MafUserType);
            prefs.DeleteKey(SavedKeys.MafRequirement);

            listener.OnConversionDataSuccess(InstallAttribution.ToJson(campaign));

            // "reward_level10_x" gives user type "reward" and requirement "level10"; "reward"
            // alone leaves the requirement null.
            string[] parts = campaign.Split('_');
            Assert.Equal(campaign, prefs.GetString(SavedKeys.UaDebug, null));
            Assert.Equal(campaign.Length == 0 ? null : parts[0], prefs.GetString(SavedKeys.MafUserType, null));
            Assert.Equal(campaign.Length == 0 || parts.Length < 2 ? null : parts[1], prefs.GetString(SavedKeys.MafRequirement, null));
        }

        // Whatever was kept goes to the disk and comes back.
        string last = prefs.GetString(SavedKeys.UaDebug, null)!;
        // The flush must come first, because the second store is opened from the data directory.
        Assert.True(prefs.Flush());
        Assert.Equal(last, PrefStore.OpenReadOnly(world.DataDirectory, world.Log).GetString(SavedKeys.UaDebug, null));
    }

    [Fact]
    public void A_damaged_attribution_answer_keeps_a_text_campaign_or_nothing_and_never_throws()
    {
        var (world, listener) = Listening();
        using var _ = world;
        var fuzz = new Fuzzer(Seed + 1);
        var prefs = world.Engine.Prefs;
        string good = InstallAttribution.ToJson("reward_level10_x");
        int kept = 0;
        for (int i = 0; i < Inputs; i++)
        {
            prefs.DeleteKey(SavedKeys.UaDebug);
            string answer = fuzz.Mutate(good);

            listener.OnConversionDataSuccess(answer);

            var table = CallbackDataParser.Parse(answer);
            object? campaign = null;
            bool isText = table is not null && table.TryGetValue(ConversionDataListener.CampaignMember, out campaign) && campaign is string;
            Assert.Equal(isText ? campaign : null, prefs.GetString(SavedKeys.UaDebug, null));
            if (isText) kept++;
        }
        // Both outcomes must occur, or one side of the check above was never exercised.
        Assert.InRange(kept, 1, Inputs - 1);
        Assert.True(prefs.Flush());
    }

    /// <summary>
    /// Rejects lone surrogates, which have no UTF-8 form, and NUL, which does and so needs its own
    /// test. A UTF-16 unit takes at most 3 bytes, so 30 characters fit the 91-byte buffer.
    /// </summary>
    private static bool IsText(string s) =>
        System.Text.Unicode.Utf8.FromUtf16(s, new byte[s.Length * 3 + 1], out _, out _, replaceInvalidSequences: false) == System.Buffers.OperationStatus.Done
        && s.IndexOf('\0') < 0;
}
