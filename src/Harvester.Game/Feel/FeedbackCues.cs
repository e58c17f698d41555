using Harvester.Game.State;
using Harvester.Platform.Animation;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Feel;

/// <summary>
/// Answers the moments of play with a sound and a motion in the very frame they happen: a crop landing in the
/// bin (a knock, the bin display swells), coins arriving (a chime; the balance pops itself), a power-up
/// starting or running out (a rising or falling sweep, its button swells), the level completing (a fanfare),
/// a locked level tapped on the map (a buzz, its lock shakes), and a menu button pressed (a tick). It watches the game's state (the wallet
/// tells it of a change) rather than being called, so the behaviours it follows stay as they are. Cuts and upgrades sound from their own parts.
/// </summary>
public sealed class FeedbackCues : Component
{
    public AudioSource? AudioSource;
    public Animator? BinPop;
    /// <summary>The bin icon, which hops at each landing.</summary>
    public Animator? BinIconHop;

    /// <summary>The seconds left of each power-up, read each frame, and each power-up's button (whose animator swells), set by the scene builder.</summary>
    internal float[]? PowerUpTimers;
    internal Platform.UI.Button?[] PowerUpButtons = [];
    private Animator?[] powerUpPops = [];
    private bool[] powerUpRunning = [];
    private float[] powerUpTimers = [];
    private float[] previousTimers = [];
    /// <summary>The level's flow, set by the scene builder.</summary>
    internal ILevelFlow? GameManager;
    private bool started;
    private bool rollPending;
    private int storedCrops;
    private int coins;
    private bool coinsChanged;
    private Action<int>? walletChanged;
    private bool finished;

    protected override void FirstFrame()
    {
        int powerUpCount = PowerUpTimers?.Length ?? 0;
        powerUpPops = new Animator?[powerUpCount];
        powerUpRunning = new bool[powerUpCount];
        powerUpTimers = new float[powerUpCount];
        previousTimers = new float[powerUpCount];
        for (int i = 0; i < powerUpCount && i < PowerUpButtons.Length; i++) powerUpPops[i] = PowerUpButtons[i]?.GetComponent<Animator>();
        storedCrops = Engine.CropBin.Landed;
        coins = Engine.Wallet.Balance;
        coinsChanged = false;
        walletChanged ??= _ => coinsChanged = true;
        Engine.Wallet.Changed += walletChanged;
        started = true;
        finished = GameManager is not null && GameManager.IsGameFinished;
        ReadPowerUps(powerUpTimers);
        for (int i = 0; i < powerUpCount; i++) powerUpRunning[i] = powerUpTimers[i] > 0f;
    }

    protected override void Destroyed()
    {
        if (walletChanged is not null) Engine.Wallet.Changed -= walletChanged;
    }

    /// <summary>The coin label started counting up (the scene builder ties its event here): the coin roll plays.</summary>
    internal void CoinRollStarted()
    {
        if (started) rollPending = true;
    }

    protected override void Frame()
    {
        int crops = Engine.CropBin.Landed;
        if (crops > storedCrops)
        {
            Play(Cues.Land);
            BinPop?.SetTrigger(Cues.Pop);
            BinIconHop?.SetTrigger(Cues.Hop);
        }
        storedCrops = crops;

        // The chime answers a rise over the frame, as the balance stands at its end.
        if (coinsChanged)
        {
            coinsChanged = false;
            int balance = Engine.Wallet.Balance;
            if (balance > coins) Play(Cues.Coin);
            coins = balance;
        }
        if (rollPending)
        {
            rollPending = false;
            Play(Cues.CoinRoll);
        }

        bool nowFinished = GameManager is not null && GameManager.IsGameFinished;
        if (nowFinished && !finished) Play(Cues.LevelComplete);
        finished = nowFinished;

        FollowPowerUps();
    }

    /// <summary>A menu button pressed: a small tick.</summary>
    public void ButtonPressed() => Play(Cues.Click);

    /// <summary>Called by a locked level's button when it is tapped.</summary>
    public void LockedLevelTapped(SceneObject lockMark)
    {
        Play(Cues.Locked);
        lockMark.GetComponent<Animator>()?.SetTrigger(Cues.Shake);
    }

    private void FollowPowerUps()
    {
        if (PowerUpTimers is null) return;
        Array.Copy(powerUpTimers, previousTimers, powerUpTimers.Length);
        ReadPowerUps(powerUpTimers);
        for (int i = 0; i < powerUpTimers.Length; i++)
        {
            float before = previousTimers[i];
            float now = powerUpTimers[i];
            bool running = now > 0f;
            // A fresh grant or a refill sets the full time again: both are a start to the player.
            if (running && (!powerUpRunning[i] || now > before + 0.5f))
            {
                Play(Cues.PowerUpStart);
                powerUpPops[i]?.SetTrigger(Cues.Pop);
            }
            else if (!running && powerUpRunning[i])
            {
                Play(Cues.PowerUpEnd);
                powerUpPops[i]?.SetTrigger(Cues.Pop);
            }
            powerUpRunning[i] = running;
        }
    }

    private void ReadPowerUps(float[] timers)
    {
        if (PowerUpTimers is null) return;
        Array.Copy(PowerUpTimers, timers, timers.Length);
    }

    private void Play(AudioClip clip) => AudioSource?.PlayOneShot(clip);
}
