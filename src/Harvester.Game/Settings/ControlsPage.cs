using Harvester.Platform.Input;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Settings;

/// <summary>
/// The controls page of the settings panel: one button per driving direction showing its key. Pressing one
/// waits for the next key or gamepad button, which becomes that direction's control (Esc or a mouse press
/// cancels); the line below tells what changed, a swap included. Reset puts the default keys back.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string WaitingText = "Press a key...";

    /// <summary>The four direction buttons' labels, up, down, left, right.</summary>
    public TextLabel?[] KeyLabels = new TextLabel?[4];

    /// <summary>The two lines that answer the player.</summary>
    public TextLabel? Message;
    public TextLabel? Detail;

    /// <summary>The settings panel's button that opens this page; it gets the focus back when the page closes.</summary>
    public Button? OpenButton;

    /// <summary>The settings panel, put away while the page stands in for it.</summary>
    public SceneObject? Panel;

    private int waitingFor = -1;
    private long waitStartedFrame = -1;
    private long waitEndedFrame = -1;

    /// <summary>Which direction waits for its new control (0 up .. 3 right), or -1.</summary>
    public int WaitingFor => waitingFor;

    /// <summary>True while the page takes every key for itself (and in the frame it stops), so the menus leave them alone.</summary>
    public bool HoldsInput => waitingFor >= 0 || waitEndedFrame == Engine.Time.FrameCount;

    public void Open()
    {
        Panel?.SetActive(false);
        SceneObject.SetActive(true);
        Show("Pick a direction, then press its new key.", "Esc cancels a change.");
        Refresh();
    }

    public void Close()
    {
        StopWaiting();
        SceneObject.SetActive(false);
        Panel?.SetActive(true);
        if (OpenButton is not null) Engine.Ui.Focus.Focus(OpenButton);
    }

    /// <summary>Waits for the next control pressed for direction <paramref name="part"/>.</summary>
    public void BeginRebind(int part)
    {
        if (part < 0 || part >= DriveBindings.Parts.Length) return;
        Refresh();
        waitingFor = part;
        waitStartedFrame = Engine.Time.FrameCount;
        if (KeyLabels[part] is { } label) label.Text = WaitingText;
        Show($"Press a new key or button for {DriveBindings.Titles[part]}.", "Esc cancels.");
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        DriveBindings.Of(Engine).ResetToDefaults();
        Refresh();
        Show("Back to the default keys: W S A D.", "");
    }

    protected override void Disabled() => StopWaiting();

    protected override void Frame()
    {
        if (waitingFor < 0 || Engine.Time.FrameCount == waitStartedFrame) return;
        var input = Engine.Input;
        if (input.Keyboard["escape"].WasPressedThisFrame || input.Mouse.LeftButton.WasPressedThisFrame || input.Touchscreen.Press.WasPressedThisFrame)
        {
            int part = waitingFor;
            StopWaiting();
            Refresh();
            Show($"{DriveBindings.Titles[part]} stays on {ControlNames.Of(DriveBindings.Of(Engine).PathOf(part))}.", "");
            return;
        }
        if (PressedControl(input) is not { } control) return;
        int chosen = waitingFor;
        var (line, more, refused) = DriveBindings.Of(Engine).TryRebind(chosen, control.Path);
        // A refused key is a try, not the answer: the direction keeps waiting for the next one.
        if (refused)
        {
            Show(line, "Press another key or button; Esc cancels.");
            return;
        }
        StopWaiting();
        Refresh();
        Show(line, more);
    }

    /// <summary>A key or a button, trigger or d-pad direction of the gamepad pressed in this frame.</summary>
    private static InputControl? PressedControl(InputSystem input)
    {
        var keys = Keyboard.KnownKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            var control = input.Keyboard[keys[i]];
            if (control.WasPressedThisFrame) return control;
        }
        var pad = input.Gamepad.Controls;
        for (int i = 0; i < pad.Count; i++)
        {
            if (pad[i].Kind != InputControlKind.Vector2 && pad[i].WasPressedThisFrame) return pad[i];
        }
        return null;
    }

    private void StopWaiting()
    {
        if (waitingFor < 0) return;
        waitingFor = -1;
        waitEndedFrame = Engine.Time.FrameCount;
    }

    private void Refresh()
    {
        var bindings = DriveBindings.Of(Engine);
        for (int i = 0; i < KeyLabels.Length; i++)
        {
            if (KeyLabels[i] is { } label) label.Text = ControlNames.Of(bindings.PathOf(i));
        }
    }

    private void Show(string line, string more)
    {
        if (Message is not null) Message.Text = line;
        if (Detail is not null) Detail.Text = more;
    }
}
