using System.Numerics;
using Harvester.Game.Settings;
using Harvester.Platform.Input;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Menus;

/// <summary>
/// Menus without a mouse: feeds the platform's focus from the menu controls. Arrows, the d-pad and the left
/// stick move the focus (held, they repeat), Tab or Select step through the buttons (Shift+Tab back), Enter,
/// Space or A press the focused one. On the game itself Tab or Select step into its corner buttons and offers.
/// Esc or B press the screen's back button (or leave the game's buttons); Esc on the game itself opens the
/// pause screen, and the gamepad's Start opens and closes it.
/// </summary>
public sealed class MenuNavigation : Component
{
    /// <summary>A held direction repeats after this long, then every <see cref="RepeatEvery"/> seconds (real time).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.14f;

    private MenuManager? menus;
    /// <summary>The settings' controls page, set by the scene builder.</summary>
    internal ControlsPage? ControlsPage;
    private ControlSet? controls;
    private InputAction? navigate, next, submit, back, pause;
    private FocusDirection? held;
    private float repeatIn;

    protected override void Created()
    {
        menus = GetComponent<MenuManager>();
        controls = MenuControls.Create(Engine.Input);
        navigate = controls["Navigate"];
        next = controls["Next"];
        submit = controls["Submit"];
        back = controls["Back"];
        pause = controls["Pause"];
    }

    protected override void Enabled() => controls?.Enable();

    protected override void Disabled() => controls?.Disable();

    protected override void Destroyed() => controls?.Dispose();

    protected override void Frame()
    {
        // While the controls page waits for a key, every key is the player's answer, not a menu move.
        if (ControlsPage is { SceneObject.ActiveInHierarchy: true, HoldsInput: true })
        {
            held = null;
            return;
        }
        var focus = Engine.Ui.Focus;
        Navigate(focus);
        if (next!.WasPressedThisFrame()) focus.Step(Engine.Input.Keyboard["shift"].IsPressed ? -1 : 1);
        if (submit!.WasPressedThisFrame()) focus.Submit();
        // A blocking overlay (no connection) answers with its own buttons only: no pause or screen behind it.
        bool modal = focus.Scope is { Modal: true };
        if (back!.WasPressedThisFrame() && !focus.Back() && !modal) BackWithoutButton(back.ActiveControl);
        if (pause!.WasPressedThisFrame() && !modal) TogglePause();
    }

    private void Navigate(FocusNavigator focus)
    {
        var direction = DirectionOf(navigate!.ReadValue<Vector2>());
        if (direction is null)
        {
            held = null;
            return;
        }
        if (direction != held)
        {
            held = direction;
            repeatIn = RepeatDelay;
            focus.Move(direction.Value);
            return;
        }
        repeatIn -= Engine.Time.UnscaledDeltaTime;
        if (repeatIn > 0f) return;
        repeatIn += RepeatEvery;
        focus.Move(direction.Value);
    }

    /// <summary>The direction a stick or the keys point in most, once past half way.</summary>
    private static FocusDirection? DirectionOf(Vector2 v)
    {
        if (v.Length() < 0.5f) return null;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0f ? FocusDirection.Right : FocusDirection.Left;
        return v.Y > 0f ? FocusDirection.Up : FocusDirection.Down;
    }

    /// <summary>Back on a screen without a back button: Esc keeps its old meaning (pause from the game, else back to it).</summary>
    private void BackWithoutButton(InputControl? control)
    {
        if (menus is null) return;
        switch (menus.CurrentState)
        {
            case MenuScreen.InGame:
                // B is the gamepad's "back", not its pause: Start opens the pause screen.
                if (control?.Device is Keyboard) menus.PauseGame();
                break;
            case MenuScreen.Shop: menus.ContinueToGame(0, false); break;
            default: menus.StartGame(); break;
        }
    }

    private void TogglePause()
    {
        if (menus is null) return;
        if (menus.CurrentState == MenuScreen.InGame) menus.PauseGame();
        else if (menus.CurrentState == MenuScreen.Pause) menus.StartGame();
    }
}
