using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// Marks a screen or panel whose buttons share the keyboard and gamepad focus. While several are shown, the
/// one on top takes the focus: the higher canvas, then the higher <see cref="Layer"/>, then the one drawn last.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Overlays that show during play (offers beside the field) sit below the menu screens.</summary>
    public const int OverlayLayer = 0;

    /// <summary>Screens that stop play and want the player's answer.</summary>
    public const int ScreenLayer = 1;

    /// <summary>The screen of play itself (its corner buttons): below the overlays of play, and only on request.</summary>
    public const int PlayLayer = -1;

    public int Layer { get; set; } = ScreenLayer;

    /// <summary>
    /// When set, the scope takes the focus only once the player asks for it (Tab): the screen of play, where the
    /// keys drive and a focus of its own would only be in the way.
    /// </summary>
    public bool OnRequest { get; set; }

    /// <summary>
    /// Buttons laid out freely (not in rows): the direction keys move to the nearest button that way. Unset, they
    /// keep to the rows of the layout (Left and Right along a row, Up and Down from row to row).
    /// </summary>
    public bool FreeLayout { get; set; }

    /// <summary>Focused when the scope comes up; the first button in order when unset or out of reach.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>
    /// A blocking overlay: while it is on top, the menu controls do only what its own buttons offer. Back without
    /// a back button, and the pause control, do nothing instead of being left to the game.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Pressed by the back control (Esc, the gamepad's B); without one, back is left to the game (unless <see cref="Modal"/>).</summary>
    public Button? BackButton { get; set; }

    /// <summary>The button focused last in this scope, taken up again when the scope is back on top.</summary>
    public Button? LastFocused { get; internal set; }

    // Each showing starts at the default: a map opened again starts on the current level, not the old pick.
    protected internal override void Disabled() => LastFocused = null;
}
