using System.Numerics;
using System.Text;
using Harvester.Platform.UI;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// Draws text labels inside their rectangles, aligned and outlined. Each label keeps its text encoded and
/// measured until the text or size changes, so a steady frame neither encodes, measures nor allocates; an
/// outlined label keeps its picture (<see cref="LabelPicture"/>) until its text, size or colour changes.
/// </summary>
internal sealed unsafe class LabelDrawer(UiFont font) : IDisposable
{
    /// <summary>How often entries of destroyed labels are dropped, in frames.</summary>
    private const int PruneEvery = 600;

    private static readonly Color OutlineInk = new(18, 20, 28, 255);

    private readonly Dictionary<TextLabel, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> dead = new();
    private int frames;

    /// <summary>Call once per frame before the labels are drawn.</summary>
    public void BeginFrame()
    {
        if (++frames % PruneEvery != 0) return;
        foreach (var (label, _) in entries)
        {
            if (label.SceneObject.IsDestroyed) dead.Add(label);
        }
        foreach (var label in dead)
        {
            entries[label].Picture?.Dispose();
            entries.Remove(label);
        }
        dead.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in entries) entry.Picture?.Dispose();
        entries.Clear();
    }

    /// <param name="rect">The label's rectangle in window pixels, from the top-left.</param>
    /// <param name="pixelSize">The font size in window pixels.</param>
    /// <param name="scissored">Whether the screen's drawing is cut by a scissor now.</param>
    public void Draw(TextLabel label, Rectangle rect, float pixelSize, Color color, bool scissored = false)
    {
        var text = label.Span;
        if (text.IsEmpty || pixelSize < 1f) return;
        var entry = Prepare(label, text, font.DrawSize(pixelSize));
        float x = label.Alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.X + rect.Width - entry.Size.X,
            _ => rect.X + (rect.Width - entry.Size.X) * 0.5f,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(rect.Y + (rect.Height - entry.Size.Y) * 0.5f));
        if (!label.Outline)
        {
            fixed (byte* p = entry.Utf8) font.Draw(p, at, entry.DrawSize, color);
            return;
        }
        var picture = entry.Picture ??= new LabelPicture();
        if (!picture.Shows(label.Version, entry.DrawSize, color))
        {
            // The outline's reach and the glyphs' overhang past their advance, with a pixel to spare.
            float o = OutlineOffset(entry.DrawSize);
            int pad = (int)MathF.Ceiling(o + entry.DrawSize * 0.25f) + 1;
            picture.BeginDrawing(entry.Size, pad, label.Version, entry.DrawSize, color, scissored);
            DrawOutlined(entry, new Vector2(pad, pad), color);
            picture.EndDrawing(scissored);
        }
        picture.Draw(at);
    }

    private static float OutlineOffset(float drawSize) => MathF.Max(1f, MathF.Round(drawSize / 14f));

    /// <summary>Eight offset copies in dark ink make an outline that reads on sky, field and panels alike; the text goes over them.</summary>
    private void DrawOutlined(Entry entry, Vector2 at, Color color)
    {
        fixed (byte* p = entry.Utf8)
        {
            float o = OutlineOffset(entry.DrawSize);
            var ink = OutlineInk with { A = (byte)(color.A * 0.8f) };
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                font.Draw(p, at + new Vector2(MathF.Round(MathF.Cos(a) * o), MathF.Round(MathF.Sin(a) * o)), entry.DrawSize, ink);
            }
            font.Draw(p, at, entry.DrawSize, color);
        }
    }

    private Entry Prepare(TextLabel label, ReadOnlySpan<char> text, float drawSize)
    {
        if (!entries.TryGetValue(label, out var entry))
        {
            entry = new Entry();
            entries[label] = entry;
        }
        if (entry.Version == label.Version && entry.DrawSize == drawSize) return entry;
        if (entry.Version != label.Version) Encode(entry, text);
        entry.Version = label.Version;
        if (entry.DrawSize != drawSize || entry.Dirty)
        {
            entry.DrawSize = drawSize;
            fixed (byte* p = entry.Utf8) entry.Size = font.Measure(p, drawSize);
            entry.Dirty = false;
        }
        return entry;
    }

    private static void Encode(Entry entry, ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (entry.Utf8.Length < needed) entry.Utf8 = new byte[Math.Max(needed, entry.Utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, entry.Utf8);
        entry.Utf8[written] = 0;
        entry.Dirty = true;
    }

    private sealed class Entry
    {
        public int Version = -1;
        public byte[] Utf8 = new byte[32];
        public float DrawSize = -1f;
        public Vector2 Size;
        public bool Dirty = true;
        public LabelPicture? Picture;
    }
}
