using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Input;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Autoplay;

/// <summary>
/// The demo player and soak test: plays the game through the controls a player uses (the gamepad's left
/// stick and taps on screen buttons), reading the world only as a player sees it. It lives on an object
/// that survives scene loads and, with <see cref="GameSettings.LevelsToPlay"/>, ends the run after that
/// many level advances. The same seed gives the same play: it keeps no wall-clock time.
/// </summary>
public sealed partial class AutoplayBot : Component
{
    public const string ObjectName = "Autoplay";

    private readonly List<LevelResult> results = new();
    private ScriptedInputBackend input = null!;
    private Pilot pilot = null!;
    private GameRandom random = null!;
    private int? levelsToPlay;
    private bool sceneChanged;
    private bool advancing;
    private float levelTime;
    private LevelView? view;
    private FieldSweep? sweep;
    private VideoWatcher? videos;

    /// <summary>Creates the bot and gives it the engine's input; call before the first scene loads.</summary>
    /// <param name="watchVideos">Whether the bot takes a video offer now and then, at moments drawn from the game's seed.</param>
    public static AutoplayBot Install(Engine engine, int? levelsToPlay = null, bool watchVideos = false)
    {
        if (levelsToPlay is < 1)
            throw new ArgumentOutOfRangeException(nameof(levelsToPlay), levelsToPlay, "The bot plays at least one level, or on without a limit (null).");
        var o = engine.CreateObject(ObjectName);
        o.KeepAcrossSceneLoads();
        var bot = o.AddComponent<AutoplayBot>();
        bot.levelsToPlay = levelsToPlay;
        if (watchVideos) bot.videos = new VideoWatcher(engine.Random.Seed);
        engine.Log.Info((levelsToPlay is int n ? $"Autoplay: on, for {n} level(s)" : "Autoplay: on") + (watchVideos ? ", watching rewarded videos." : "."));
        return bot;
    }

    /// <summary>
    /// Seconds of play in one level after which the bot gives the run up: a level takes it a few minutes at most,
    /// so a bot still in it this long is stuck, and a soak run must end with an error rather than spin.
    /// </summary>
    public float LevelTimeLimit { get; set; } = 1200f;

    /// <summary>Why the bot gave up; null while it plays on.</summary>
    public AutoplayFailure? Failure { get; private set; }

    public BotTask Task { get; private set; }

    /// <summary>Level advances made so far.</summary>
    public int LevelsAdvanced { get; private set; }

    public IReadOnlyList<LevelResult> Results => results;

    /// <summary>Coins spent in the upgrade shop so far.</summary>
    public long CoinsSpent => shop.Spent;

    /// <summary>Coins the level-complete pop-ups on the map granted so far.</summary>
    public long BonusCollected { get; private set; }

    /// <summary>Upgrades bought so far.</summary>
    public int UpgradesBought => shop.Purchases;

    protected override void Created()
    {
        input = new ScriptedInputBackend(Engine.Input);
        // The bot is the player: its script replaces the window's devices (the window host keeps a backend it finds).
        Engine.InputBackend = input;
        pilot = new Pilot(input);
        random = new GameRandom(Engine.Random.Seed);
        Engine.SceneLoaded += OnSceneLoaded;
    }

    protected override void Destroyed()
    {
        Engine.SceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(Engine.InputBackend, input)) Engine.InputBackend = null;
    }

    private void OnSceneLoaded(int buildIndex) => sceneChanged = true;

    protected override void Frame()
    {
        if (sceneChanged)
        {
            sceneChanged = false;
            EnterScene();
        }
        if (Engine.QuitRequested || view is null)
        {
            pilot.Stop();
            return;
        }
        if (!view.IsAlive)
        {
            view = null;
            sweep = null;
            Switch(BotTask.Idle);
            return;
        }
        if (videos is not null)
        {
            // A video on screen (or any pause) holds the game: a player waits for it, and taps nothing under it.
            if (Engine.Time.IsPaused)
            {
                pilot.Stop();
                return;
            }
            videos.Played(Engine.Time.FrameDeltaTime);
        }
        taskTime += Engine.Time.FrameDeltaTime;
        levelTime += Engine.Time.FrameDeltaTime;
        if (levelTime > LevelTimeLimit)
        {
            GiveUp(view);
            return;
        }
        RunTask(view);
    }

    private void EnterScene()
    {
        pilot.Stop();
        if (advancing)
        {
            advancing = false;
            LevelsAdvanced++;
            if (levelsToPlay is int n && LevelsAdvanced >= n)
            {
                Engine.Log.Info(logLine, $"Autoplay: {LevelsAdvanced} level(s) played; ending the run.");
                view = null;
                Switch(BotTask.Idle);
                Engine.RequestQuit();
                return;
            }
        }
        view = LevelView.Read(Engine);
        sweep = null;
        levelTime = 0f;
        Switch(view is null ? BotTask.Idle : BotTask.Settle);
    }

    private void GiveUp(LevelView level)
    {
        Failure = new AutoplayFailure($"Autoplay: level {level.Level} not finished after {LevelTimeLimit:0} s of play (task {Task}, at ({level.Position.X:0.0}, {level.Position.Y:0.0}), {level.Harvested} of {level.CropCount} crops taken); giving up the run.");
        Engine.Log.Error(Failure.Reason);
        Engine.SetExtension(Failure);
        pilot.Stop();
        view = null;
        sweep = null;
        Switch(BotTask.Idle);
        Engine.RequestQuit();
    }

    private void RecordAdvance(LevelView level, int next)
    {
        var result = new LevelResult(level.Level, level.Harvested, Engine.Wallet.Balance, Engine.Time.FrameCount, level.Game.Timer);
        results.Add(result);
        Engine.Log.Info(logLine, $"Autoplay: level {result.Level} done in {result.Seconds:0.0} s of play, {result.Harvested} of {level.CropCount} crops taken, {result.Coins} coins at frame {result.Frame}; on to level {next}.");
    }
}
