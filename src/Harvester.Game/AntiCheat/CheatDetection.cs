using System.Globalization;
using Harvester.Game.Saving;
using Harvester.Game.Services;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Time;

namespace Harvester.Game.AntiCheat;

/// <summary>
/// The game's answer to a cheat: a speed hack (the engine's clock rate check) or saved values edited outside the
/// game (the protected store's integrity check). The first detection flags the player for good ("FraudFlag" in the
/// protected store), writes one log line and sends one analytics error event; from then on the level milestone
/// reports the player as fraud. Nothing else changes: a flagged player plays on as before. One per engine,
/// attached when the game is installed, so a tampered save is seen before the first scene.
/// </summary>
public sealed class CheatDetection
{
    /// <summary>The flag's value: what was found first.</summary>
    public const int SpeedHackFlag = 1;
    public const int TamperedValuesFlag = 2;

    public const string ReportPrefix = "Cheat detected: ";

    private readonly Engine engine;
    private readonly InternetClockSampler internetClock = new();
    private string? unsentReport;

    private CheatDetection(Engine engine) => this.engine = engine;

    public static CheatDetection Install(Engine engine)
    {
        var detection = new CheatDetection(engine);
        engine.SetExtension(detection);
        engine.ClockRates.SpeedUpDetected += detection.OnSpeedUp;
        engine.SceneLoaded += detection.OnSceneLoaded;
        var store = engine.ProtectedPrefs;
        var found = new List<string>(store.TamperedKeys);
        if (store.StoreTampering is { } whole) found.Add("the protected store " + whole);
        if (found.Count > 0)
            detection.Flag(TamperedValuesFlag, "saved values edited outside the game (" + string.Join(", ", found) + ")");
        return detection;
    }

    /// <summary>True once the player has been flagged, in this run or any earlier one.</summary>
    public static bool IsFlagged(Engine engine) => engine.ProtectedPrefs.GetInt(SavedKeys.FraudFlag, 0) != 0;

    /// <summary>Called each frame by the level's internet clock check; asks for internet time now and then.</summary>
    internal void SampleInternetTime(InternetTime? time)
    {
        if (IsFlagged(engine)) return; // nothing more to learn: spare the network
        internetClock.Tick(engine, time);
    }

    private void OnSpeedUp(ClockRateReading reading)
    {
        var inv = CultureInfo.InvariantCulture;
        Flag(SpeedHackFlag, string.Format(inv, "speed hack (the frame clock ran {0:0.00} times as fast as {1} over {2:0} s)",
            reading.Rate, reading.Reference, reading.OverSeconds));
    }

    private void Flag(int what, string description)
    {
        if (IsFlagged(engine)) return; // reported when it was first found
        engine.ProtectedPrefs.SetInt(SavedKeys.FraudFlag, what);
        engine.Log.Warning($"Cheat detection: {description}; the player is flagged for good (\"{SavedKeys.FraudFlag}\" in the protected store) and plays on.");
        unsentReport = ReportPrefix + description;
        // Before the first level the analytics service has not been started yet; the report waits for it.
        if (BuildIndex.IsLevel(engine.ActiveSceneIndex)) SendReport();
    }

    private void OnSceneLoaded(int buildIndex)
    {
        if (unsentReport is not null && BuildIndex.IsLevel(buildIndex)) SendReport();
    }

    private void SendReport()
    {
        string report = unsentReport!;
        unsentReport = null;
        engine.Game.Reports.SendAnalyticsErrorEvent(report);
    }
}
