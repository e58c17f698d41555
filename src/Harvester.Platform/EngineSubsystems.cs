using Harvester.Platform.Audio;
using Harvester.Platform.Input;
using Harvester.Platform.Rendering;
using Harvester.Platform.Tweening;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Platform;

// Subsystems that plug into the frame: input, tweens and the saved stores.
public sealed partial class Engine
{
    /// <summary>Both saved stores and their save moment.</summary>
    public SavedStores Saves { get; private set; } = null!;

    /// <summary>The plain preference store.</summary>
    public PrefStore Prefs => Saves.Prefs;

    /// <summary>The protected preference store (scrambled, tamper-checked ints).</summary>
    public ProtectedPrefStore ProtectedPrefs => Saves.ProtectedPrefs;

    /// <summary>Raised at each save moment, just before the stores are written: the place to put values kept
    /// elsewhere (the coin balance) into the stores, so that they reach the disk with the rest of that moment.
    /// The argument is true for the urgent moments (pause, focus loss and quit), false at the end of a frame.</summary>
    public event Action<bool> SaveMoment
    {
        add => saveMomentHandlers.Add(value);
        remove => saveMomentHandlers.Remove(value);
    }

    // A list, not a multicast delegate: walking it each frame allocates nothing.
    private readonly List<Action<bool>> saveMomentHandlers = new();

    /// <summary>Folder of the saved stores and the log; null when they live in memory only.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The devices and actions of this engine.</summary>
    public InputSystem Input { get; private set; } = null!;

    /// <summary>Writes device state at the start of every frame: the window's devices, a script, or nothing.</summary>
    public IInputBackend? InputBackend { get; set; }

    /// <summary>Pointer events for screen elements.</summary>
    public UiEventSystem Ui { get; private set; } = null!;

    /// <summary>Jumps and rotations over time.</summary>
    public TweenSystem Tweens { get; private set; } = null!;

    /// <summary>The listener volume and this frame's one-shot sounds.</summary>
    public AudioSystem Audio { get; } = new();

    /// <summary>How many mesh renderers could be drawn now, for sizing what a frame gathers.</summary>
    public RendererCensus Renderers { get; } = new();

    private void InitialiseSubsystems(EngineOptions options)
    {
        Tweens = new TweenSystem(this);
        Input = new InputSystem(Log);
        Ui = new UiEventSystem(this);
        DataDirectory = options.DataDirectory;
        Saves = SavedStores.Open(options.DataDirectory, Log, options.StoreDisk ?? StoreDisk.Real, options.SaveWriting);
    }

    private void UpdateInput()
    {
        try
        {
            InputBackend?.WriteDeviceState(Input);
            Input.Update();
            Ui.Update();
        }
        catch (Exception e)
        {
            ReportError(null, "input", e);
        }
    }

    private void UpdateTweens() => Tweens.Update();

    /// <summary>The save moment: at the end of each frame, and at once (<paramref name="urgent"/>) on pause, focus
    /// loss and quit, which also wait for the writer. Only changed stores are written.</summary>
    private void FlushStores(bool urgent = false)
    {
        for (int i = 0; i < saveMomentHandlers.Count; i++)
        {
            try { saveMomentHandlers[i](urgent); }
            catch (Exception e) { ReportError(null, "the save moment", e); }
        }
        try { Saves.Save(urgent); }
        catch (Exception e) when (e is not OutOfMemoryException) { ReportError(null, "the save moment", e); }
    }

    private void ShutdownSubsystems()
    {
        try { Saves.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ReportError(null, "closing the saves", e); }
    }
}
