using Harvester.Platform;

namespace Harvester.Game.State;

/// <summary>
/// Everything the game's components share while one engine runs: how the game was started, the level's flags,
/// the coin balance, the crop bin, the session, the vibration choice, the ad gateway, the reports and the
/// components kept as one live copy. Each engine holds its own, so two engines in one process never see each
/// other's game; a fresh engine starts from fresh state.
/// </summary>
public sealed class GameState
{
    /// <summary>How the game was started; the defaults until the game is installed.</summary>
    public GameSettings Settings { get; internal set; } = new();

    public LevelState Level { get; } = new();
    public Wallet Wallet { get; } = new();
    public CropBin CropBin { get; } = new();
    public PlaySession Session { get; } = new();
    public VibrationState Vibration { get; } = new();
    public LiveCopies LiveCopies { get; } = new();
    public TimeEvents TimeEvents { get; } = new();

    private IAdGateway? ads;
    private IGameReports? reports;

    /// <summary>The ad gateway; it is made by the start-up scene, so a level started without one is a wiring fault.</summary>
    public IAdGateway Ads => ads ?? throw new InvalidOperationException(
        "No ad gateway: the start-up scene makes it before any level (a world built by hand must make one too).");

    /// <summary>The one route of the analytics reports, wired when the game is installed.</summary>
    public IGameReports Reports
    {
        get => reports ?? throw new InvalidOperationException("No reports: the game's install wires them before any scene.");
        internal set => reports = value;
    }

    /// <summary>True once an ad gateway is wired (a world built by hand makes one when this is false).</summary>
    internal bool HasAds => ads is not null;

    /// <summary>Makes <paramref name="gateway"/> the ad gateway while it lives.</summary>
    internal void WireAds(IAdGateway gateway) => ads = gateway;

    /// <summary>Forgets a gateway on its way out, so that the next one made is used.</summary>
    internal void UnwireAds(IAdGateway gateway)
    {
        if (ReferenceEquals(ads, gateway)) ads = null;
    }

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
