namespace Harvester.Platform.UI;

/// <summary>A direction the focus moves in, on screen (up is up).</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}
