using Raylib_cs;

namespace Harvester.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, in order, taken once per frame from the window library's queue so
/// that the game's keyboard and the window's own shortcuts both see every press, even one released again
/// within the frame. A key the window takes for itself (the Enter of Alt+Enter) is held back from the game
/// until it is released. Fixed buffers: nothing is allocated per frame.
/// </summary>
internal sealed class KeyPresses
{
    /// <summary>More presses than this inside one frame are dropped; no hand types that fast.</summary>
    public const int Capacity = 32;

    /// <summary>Above every key code the window library knows.</summary>
    private const int KeyCodes = 512;

    private readonly KeyboardKey[] keys = new KeyboardKey[Capacity];
    private readonly bool[] heldBack = new bool[KeyCodes];
    private int heldBackCount;
    private int count;

    public ReadOnlySpan<KeyboardKey> ThisFrame => keys.AsSpan(0, count);

    /// <summary>Empties the window's queue into this frame's presses; call once per frame before they are read.</summary>
    public void Collect()
    {
        if (heldBackCount > 0) ReleaseHeldBack();
        count = 0;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (count < Capacity) keys[count++] = (KeyboardKey)code;
        }
    }

    /// <summary>True while the game must not see <paramref name="key"/> down.</summary>
    public bool IsHeldBack(KeyboardKey key) => (uint)key < KeyCodes && heldBack[(int)key];

    /// <summary>Takes <paramref name="key"/> out of this frame's presses and keeps it from the game until it is released.</summary>
    public void HoldBack(KeyboardKey key)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (keys[i] != key) keys[kept++] = keys[i];
        }
        count = kept;
        if ((uint)key >= KeyCodes || heldBack[(int)key]) return;
        heldBack[(int)key] = true;
        heldBackCount++;
    }

    private void ReleaseHeldBack()
    {
        for (int code = 0; code < KeyCodes; code++)
        {
            if (!heldBack[code] || Raylib.IsKeyDown((KeyboardKey)code)) continue;
            heldBack[code] = false;
            heldBackCount--;
        }
    }
}
