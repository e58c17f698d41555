using Harvester.Platform.Audio;
using Harvester.Platform.Input;
using Harvester.Platform.Tweening;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Platform;

// Subsystems that plug into the frame: input, tweens and the saved stores.
public sealed partial class Engine
{
    /// <summary>The plain preference store.</summary>
    public PrefStore Prefs { get; private set; } = null!;

    /// <summary>The protected preference store (scrambled, tamper-checked ints).</summary>
    public ProtectedPrefStore ProtectedPrefs { get; private set; } = null!;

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

    private void InitialiseSubsystems(EngineOptions options)
    {
        Tweens = new TweenSystem(this);
        Input = new InputSystem(Log);
        Ui = new UiEventSystem(this);
        DataDirectory = options.DataDirectory;
        Prefs = new PrefStore(options.DataDirectory, Log);
        ProtectedPrefs = new ProtectedPrefStore(options.DataDirectory, Log);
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

    /// <summary>Writes changed stores: at the end of each frame, and at once on pause, focus loss and quit.</summary>
    private void FlushStores()
    {
        Prefs.Flush();
        ProtectedPrefs.Flush();
    }

    private void ShutdownSubsystems()
    {
    }
}
