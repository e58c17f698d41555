using System.Globalization;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.State;
using Harvester.Platform.Input;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;

namespace Harvester.Game.Flow;

/// <summary>
/// Present in every level scene. It sets the frame pacing, resets the per-level part of the engine's
/// <see cref="LevelState"/>, counts the launch once per run, wires the debug keys and times the level.
/// </summary>
public sealed partial class GameManager : Component, ILevelFlow
{
    public const string ReloadErrorMessage = "SAHNE YENIDEN YUKLENDI HATASI";

    public ControlSet DebugKeys = null!;
    public ProtectedBool IsGameFinished;
    public SceneObject? ProceedNextLevelText;
    public SceneObject? StartAnimation;

    bool ILevelFlow.IsGameFinished => IsGameFinished;
    SceneObject? ILevelFlow.StartAnimation => StartAnimation;
    SceneObject? ILevelFlow.ProceedNextLevelText => ProceedNextLevelText;
    /// <summary>The harvester's storage, set by the scene builder: emptied into the balance when the level is left.</summary>
    public Harvest.CropStorage? Storage;
    /// <summary>The level's menus, set by the scene builder.</summary>
    public MenuManager? Menus;

    /// <summary>The grand market's drop point ("CarrotTarget"), where sold crops fly until a market says otherwise.</summary>
    public Transform? MarketDropPoint;
    public float Timer;

    protected override void Created()
    {
        var time = Engine.Time;
        time.TimeScale = 1f;
        time.VSyncCount = 0;
        time.TargetFrameRate = 60;

        var level = Engine.Level;
        level.CropsInFlight = 0;
        level.IsGrandMarket = false;
        level.IsControllable = true;
        level.CropValue = 3;

        level.Capacity = Upgrades.UpgradeLines.CapacityOf(Engine.ProtectedPrefs.GetInt(SavedKeys.Capacity, 1));

        if (!Engine.Session.IsLaunchCounted) CountLaunch();

        Engine.Log.Info(Engine.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));

        DebugKeys = DebugKeyControls.Create(Engine.Input);
        DebugKeys.Enable();
        DebugKeys["ReloadScene"].Performed += OnReloadScene;
        DebugKeys["Delete"].Performed += OnDelete;

        if (!Engine.Services.Haptics.SupportsPresets) Engine.Vibration.SafeVibrateOn = true;
    }

    private void CountLaunch()
    {
        var prefs = Engine.Prefs;
        int previous = prefs.GetInt(SavedKeys.TimesStarted, 0);
        prefs.SetInt(SavedKeys.TimesStarted, SavedRanges.SaturatingAdd(previous, 1));

        var now = Engine.Clock.Now;
        if (previous != 0)
        {
            ApplyReturnRule(now);
        }
        else
        {
            StartAnimation?.SetActive(true);
            SendProgressionEventGA(1);
            prefs.SetString(SavedKeys.StartDate, StartDateText.Encode(now));
        }
        Engine.Session.IsLaunchCounted = true;
    }

    /// <summary>Marks a return on the day after the first launch (or within 49 hours across a date change).</summary>
    private void ApplyReturnRule(DateTime now)
    {
        var prefs = Engine.Prefs;
        string? stored = prefs.GetString(SavedKeys.StartDate, StartDateText.Encode(now));
        if (!StartDateText.TryDecode(stored, out var start))
        {
            Engine.Log.Warning($"Saved {SavedKeys.StartDate} \"{stored}\" is not a date-time; the return check is skipped for this launch.");
            start = now;
        }
        var elapsed = now - start;
        int wholeDays = (int)elapsed.TotalDays;
        int wholeHours = (int)elapsed.TotalHours;
        if (prefs.GetInt(SavedKeys.Return2Day, 0) == 0 &&
            (wholeDays == 1 || (start.Day != now.Day && wholeHours < 49)))
        {
            prefs.SetInt(SavedKeys.Return2Day, 1);
        }
    }

    protected override void FirstFrame()
    {
        var destination = MarketDropPoint;
        Engine.Level.SaleDropPoint = destination;
        if (destination is null) Engine.Log.Warning("This level has no object named \"CarrotTarget\".");
        SendLevelStartInfo();
    }

    protected override void Enabled() => DebugKeys?.Enable();

    protected override void Disabled() => DebugKeys?.Disable();

    protected override void Frame() => Timer += Engine.Time.DeltaTime;

    // The coins are saved by the wallet at the save moment that follows a pause.
    protected override void PauseChanged(bool paused) => Engine.Services.Ads.SetPauseState(paused);

    protected override void Destroyed() => DebugKeys?.Dispose();

    private bool DebugKeysAllowed
    {
        get
        {
            // A stray Q (beside WASD) or Delete must not reload the game or wipe progress for a player.
            bool allowed = Engine.Game.Settings.DeveloperMode;
            if (!allowed) Engine.Log.Info("Debug key ignored: start the game with --dev to use it.");
            return allowed;
        }
    }

    private void OnReloadScene(InputAction.CallbackContext _)
    {
        if (!DebugKeysAllowed) return;
        SendAnalyticsErrorEvent(ReloadErrorMessage);
        Engine.LoadScene(BuildIndex.Startup);
    }

    private void OnDelete(InputAction.CallbackContext _)
    {
        if (!DebugKeysAllowed) return;
        var store = Engine.ProtectedPrefs;
        store.DeleteKey(SavedKeys.Capacity);
        store.DeleteKey(SavedKeys.WidthLevel);
        store.DeleteKey(SavedKeys.SpeedLevel);
        store.DeleteKey(SavedKeys.StrengthLevel);
        // Only the saved entries and the balance: the storage and the settings stay as they are.
        Engine.Wallet.Wipe(Engine);
    }
}
