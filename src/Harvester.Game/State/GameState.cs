using Harvester.Platform;

namespace Harvester.Game.State;

/// <summary>
/// Everything the game's components share while one engine runs: the level's flags, the coin balance, the
/// crop bin, the session, the vibration choice and the components kept as one live copy. Each engine holds its
/// own, so two engines in one process never see each other's game; a fresh engine starts from fresh state.
/// </summary>
public sealed class GameState
{
    public LevelState Level { get; } = new();
    public Wallet Wallet { get; } = new();
    public CropBin CropBin { get; } = new();
    public PlaySession Session { get; } = new();
    public VibrationState Vibration { get; } = new();
    public LiveCopies LiveCopies { get; } = new();
    public TimeEvents TimeEvents { get; } = new();

    /// <summary>
    /// What the builders made for the level loaded last; null before the first level. Held untyped, as the state
    /// lies below the builders: read and written as <c>LevelParts</c> through the builders' own accessor.
    /// </summary>
    internal object? BuiltLevel { get; set; }

    /// <summary>The engine's game state, attached on first use (a scene built without the game's boot still gets one).</summary>
    public static GameState Of(Engine engine) => engine.GameData as GameState ?? AttachTo(engine);

    private static GameState AttachTo(Engine engine)
    {
        var state = new GameState();
        engine.GameData = state;
        return state;
    }
}

/// <summary>Typed ways from an engine to its game state.</summary>
public static class GameStateAccess
{
    extension(Engine engine)
    {
        public GameState Game => GameState.Of(engine);
        public LevelState Level => GameState.Of(engine).Level;
        public Wallet Wallet => GameState.Of(engine).Wallet;
        public CropBin CropBin => GameState.Of(engine).CropBin;
        public PlaySession Session => GameState.Of(engine).Session;
        public VibrationState Vibration => GameState.Of(engine).Vibration;
        public LiveCopies LiveCopies => GameState.Of(engine).LiveCopies;
        public TimeEvents TimeEvents => GameState.Of(engine).TimeEvents;
    }
}
