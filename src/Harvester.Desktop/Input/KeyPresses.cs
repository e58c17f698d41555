using Raylib_cs;

namespace Harvester.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, in order, taken once per frame from the window library's queue so
/// that the game's keyboard and the window's own shortcuts both see every press, even one released again
/// within the frame. A fixed buffer: nothing is allocated per frame.
/// </summary>
internal sealed class KeyPresses
{
    /// <summary>More presses than this inside one frame are dropped; no hand types that fast.</summary>
    public const int Capacity = 32;

    private readonly KeyboardKey[] keys = new KeyboardKey[Capacity];
    private int count;

    public ReadOnlySpan<KeyboardKey> ThisFrame => keys.AsSpan(0, count);

    /// <summary>Empties the window's queue into this frame's presses; call once per frame before they are read.</summary>
    public void Collect()
    {
        count = 0;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (count < Capacity) keys[count++] = (KeyboardKey)code;
        }
    }

    /// <summary>Sets this frame's presses directly (tests).</summary>
    public void Set(ReadOnlySpan<KeyboardKey> pressed)
    {
        count = Math.Min(pressed.Length, Capacity);
        pressed[..count].CopyTo(keys);
    }
}
