using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// A touchscreen. "press" and "position" are the primary touch (also "primaryTouch/press" and
/// "primaryTouch/position"); "touch0/press" ... "touch9/position" hold every touch the backend reports.
/// Positions are in screen pixels from the bottom-left corner and keep the last place touched.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    /// <summary>How many simultaneous touches are tracked.</summary>
    public const int MaxTouches = 10;

    private readonly InputControl[] touchPress = new InputControl[MaxTouches];
    private readonly InputControl[] touchPosition = new InputControl[MaxTouches];

    internal Touchscreen(string name = "Touchscreen") : base("Touchscreen", name, isVirtual: false)
    {
        Press = AddControl("press", InputControlKind.Button);
        Position = AddControl("position", InputControlKind.Vector2);
        AddAlias("primaryTouch/press", Press);
        AddAlias("primaryTouch/position", Position);
        for (int i = 0; i < MaxTouches; i++)
        {
            touchPress[i] = AddControl("touch" + i + "/press", InputControlKind.Button);
            touchPosition[i] = AddControl("touch" + i + "/position", InputControlKind.Vector2);
        }
    }

    /// <summary>Whether the primary touch is down.</summary>
    public InputControl Press { get; }

    /// <summary>Where the primary touch is, or was last.</summary>
    public InputControl Position { get; }

    /// <summary>Records the primary touch for the next update.</summary>
    public void SetPrimaryTouch(bool pressed, Vector2 position)
    {
        Press.WritePending(new Vector2(pressed ? 1f : 0f, 0f));
        Position.WritePending(position);
    }

    /// <summary>Records one of the touches (0 to <see cref="MaxTouches"/> - 1) for the next update.</summary>
    public void SetTouch(int index, bool pressed, Vector2 position)
    {
        CheckIndex(index);
        touchPress[index].WritePending(new Vector2(pressed ? 1f : 0f, 0f));
        touchPosition[index].WritePending(position);
    }

    /// <summary>The number of touches that are down this frame.</summary>
    public int ActiveTouchCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < MaxTouches; i++) if (touchPress[i].IsPressed) count++;
            return count;
        }
    }

    private static int CheckIndex(int index)
    {
        if ((uint)index >= MaxTouches)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index must be 0 to {MaxTouches - 1}; got {index}.");
        return index;
    }
}
