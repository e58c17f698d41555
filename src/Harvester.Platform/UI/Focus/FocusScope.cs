using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// Marks a screen or panel whose buttons share the keyboard and gamepad focus. While several are shown, the
/// one on top takes the focus: the higher canvas, then the higher <see cref="Layer"/>, then the one drawn last.
/// Shown, a scope takes its place among its siblings: over every shown scope of its layer or below (so panels
/// stack in the order they opened) and under any shown scope of a higher layer (a screen that stops play stays
/// over the offers of play). Other siblings drawn after it (notes, notices) stay over it.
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

    protected internal override void Enabled() => TakeStackPlace();

    private void TakeStackPlace()
    {
        // What moves is the scope's branch right under its canvas (a panel, or a holder of several panels).
        var element = SceneObject;
        while (element.Parent is { } up && up.GetComponent<Canvas>() is null) element = up;
        var parent = element.Parent;
        if (parent is null) return;
        int me = element.Transform.GetSiblingIndex();
        int after = -1;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (i != me && TopShownLayer(parent.GetChild(i)) is { } layer && layer <= Layer) after = i;
        }
        int before = parent.ChildCount;
        for (int i = after + 1; i < parent.ChildCount; i++)
        {
            if (i != me && TopShownLayer(parent.GetChild(i)) is { } layer && layer > Layer)
            {
                before = i;
                break;
            }
        }
        if (me > after && me < before) return;
        // Removing the branch first shifts the later ones down by one.
        element.Transform.SetSiblingIndex(me < after ? after : before);
        // A dimming sheet drawn just before the panel goes with it.
        if (SceneObject.GetComponent<Backdrop>()?.Sheet is { IsAlive: true } sheet && ReferenceEquals(sheet.Parent, parent) && ReferenceEquals(element, SceneObject))
        {
            int at = element.Transform.GetSiblingIndex();
            int sheetAt = sheet.Transform.GetSiblingIndex();
            sheet.Transform.SetSiblingIndex(sheetAt < at ? at - 1 : at);
        }
    }

    /// <summary>The highest layer among the shown scopes of a branch, or null when it shows none.</summary>
    private static int? TopShownLayer(SceneObject o)
    {
        if (!o.ActiveSelf) return null;
        int? top = ShownScope(o)?.Layer;
        for (int i = 0; i < o.ChildCount; i++)
        {
            if (TopShownLayer(o.GetChild(i)) is { } layer && (top is null || layer > top)) top = layer;
        }
        return top;
    }

    private static FocusScope? ShownScope(SceneObject o) =>
        o.ActiveSelf && o.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } scope ? scope : null;
}
