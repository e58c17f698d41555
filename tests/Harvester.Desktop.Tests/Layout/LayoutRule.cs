using System.Numerics;
using Harvester.Desktop.Rendering.UI;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Desktop.Tests.Layout;

/// <summary>
/// The layout rule of every screen, read from the UI tree as the window would draw it: no two buttons that can
/// be seen overlap, and no label's text runs out of its own box, out of the button it sits on, under another
/// button, or off the screen. Elements hidden behind a later panel that takes presses (a sheet over the game) are not seen, and
/// scrolled content is judged only where its mask shows it whole.
/// </summary>
internal sealed class LayoutRule(FontMetrics? metrics)
{
    /// <summary>Half a pixel of rounding, and the outline's pixel, are no fault.</summary>
    private const float Slack = 1.5f;

    /// <summary>
    /// Without the system font the window draws its pixel font; then text is judged by a conservative width of
    /// 0.72 of its size per letter, wider than the bold sans-serif fonts' average letter.
    /// </summary>
    public const float EstimatedAdvance = 0.72f;

    public List<string> Check(Engine engine)
    {
        var drawn = DrawOrder(engine);
        var faults = new List<string>();
        var screen = new Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height);
        var buttons = new List<(SceneObject O, Rect R, int Order)>();
        var texts = new List<(SceneObject O, Rect R, string What, int Order)>();

        for (int i = 0; i < drawn.Count; i++)
        {
            var o = drawn[i];
            var rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            var rect = rt.ScreenRect;
            if (Hidden(drawn, i, rect) || !ShownWhole(o, rect)) continue;
            CheckNotCutByPanel(drawn, i, rect, faults);
            // A sheet (a panel that takes presses, short of the whole screen) hides what is behind it whole.
            if (o.GetComponent<Button>() is null && o.ChildCount > 0 && o.GetComponent<Image>() is { ShouldDraw: true, RaycastTarget: true } sheet
                && !Inside(screen, rect) && sheet.Color.A < 0.999f && !OnASheet(o, screen))
                faults.Add($"the sheet {PathOf(o)} lets what is behind it show through (alpha {sheet.Color.A:0.00})");
            if (o.GetComponent<Button>() is { IsActiveAndEnabled: true } && o.GetComponent<Image>() is { ShouldDraw: true })
                buttons.Add((o, rect, i));
            if (o.GetComponent<TextLabel>() is { ShouldDraw: true } label && label.Text.Length > 0)
            {
                var (lo, lr, lw) = CheckLabel(o, label, rect, screen, faults);
                texts.Add((lo, lr, lw, i));
            }
        }

        for (int a = 0; a < buttons.Count; a++)
        {
            for (int b = a + 1; b < buttons.Count; b++)
            {
                if (Related(buttons[a].O, buttons[b].O)) continue;
                if (Overlap(buttons[a].R, buttons[b].R) > Slack)
                    faults.Add($"buttons {PathOf(buttons[a].O)} {Show(buttons[a].R)} and {PathOf(buttons[b].O)} {Show(buttons[b].R)} overlap");
            }
        }
        // A label's text may not run under a button that is not its own: the button, drawn over it, would cut it off.
        foreach (var (label, text, what, labelOrder) in texts)
        {
            foreach (var (button, rect, buttonOrder) in buttons)
            {
                if (IsAncestor(button, label) || IsAncestor(label, button) || buttonOrder < labelOrder) continue;
                if (Overlap(text, rect) > Slack) faults.Add($"{what} runs under the button {PathOf(button)} {Show(rect)}");
            }
        }
        return faults;
    }

    private (SceneObject, Rect, string) CheckLabel(SceneObject o, TextLabel label, Rect box, Rect screen, List<string> faults)
    {
        var canvas = label.RectTransform?.Canvas;
        float pixels = label.FontSize * (canvas?.ScaleFactor ?? 1f) * MathF.Abs(o.Transform.LocalScale.Y);
        var size = Measure(label.Text, pixels);
        float x = label.Alignment switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.XMax - size.X,
            _ => box.X + (box.Width - size.X) * 0.5f,
        };
        var text = new Rect(x, box.Y + (box.Height - size.Y) * 0.5f, size.X, size.Y);
        string what = $"label {PathOf(o)} \"{label.Text.Replace("\n", "\\n")}\" ({size.X:0}x{size.Y:0} px)";
        if (!Inside(text, box)) faults.Add($"{what} does not fit its box {Show(box)}");
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Button>() is null || p.GetComponent<RectTransform>() is not { } button) continue;
            if (!Inside(text, button.ScreenRect)) faults.Add($"{what} runs out of its button {PathOf(p)} {Show(button.ScreenRect)}");
            break;
        }
        if (!Inside(text, screen)) faults.Add($"{what} runs off the screen");
        return (o, text, what);
    }

    private Vector2 Measure(string text, float pixels)
    {
        if (metrics is not null) return metrics.Measure(text, pixels);
        int widest = 0, lines = 1, line = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; line = 0; continue; }
            widest = Math.Max(widest, ++line);
        }
        return new Vector2(widest * pixels * EstimatedAdvance, pixels * lines);
    }

    /// <summary>Behind a later element that takes presses and covers it whole (not one of its own parts or parents).</summary>
    private static bool Hidden(List<SceneObject> drawn, int index, Rect rect)
    {
        var o = drawn[index];
        for (int j = index + 1; j < drawn.Count; j++)
        {
            var other = drawn[j];
            if (Related(o, other)) continue;
            if (other.GetComponent<Image>() is not { ShouldDraw: true, RaycastTarget: true } image) continue;
            if (image.RectTransform is { } rt && Inside(rect, rt.ScreenRect, 0f)) return true;
        }
        return false;
    }

    /// <summary>
    /// A panel that takes presses (a sheet, not a button) either covers a visible element whole, or dims it behind
    /// a backdrop, or leaves it alone: an element cut in part by a panel's edge is a fault.
    /// </summary>
    private static void CheckNotCutByPanel(List<SceneObject> drawn, int index, Rect rect, List<string> faults)
    {
        var o = drawn[index];
        if (o.GetComponent<Image>() is not { ShouldDraw: true } && o.GetComponent<TextLabel>() is not { ShouldDraw: true, Text.Length: > 0 }) return;
        for (int j = index + 1; j < drawn.Count; j++)
        {
            var other = drawn[j];
            if (Related(o, other) || other.GetComponent<Button>() is not null) continue;
            if (other.GetComponent<Image>() is not { ShouldDraw: true, RaycastTarget: true } image || image.RectTransform is not { } rt) continue;
            var panel = rt.ScreenRect;
            // A backdrop the panel stands on is larger than the panel: that is no cut.
            if (Overlap(rect, panel) > Slack && !Inside(rect, panel) && !Inside(panel, rect))
            {
                faults.Add($"{PathOf(o)} {Show(rect)} is cut off under the edge of the panel {PathOf(other)} {Show(panel)}");
                return;
            }
        }
    }

    /// <summary>A tinted well inside a sheet shows the sheet behind it, not the game.</summary>
    private static bool OnASheet(SceneObject o, Rect screen)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Image>() is { ShouldDraw: true, RaycastTarget: true } image && image.RectTransform is { } rt
                && !Inside(screen, rt.ScreenRect)) return true;
        }
        return false;
    }

    /// <summary>Content under a scrolling mask counts only while the mask shows all of it.</summary>
    private static bool ShownWhole(SceneObject o, Rect rect)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && p.GetComponent<RectTransform>() is { } mask)
                return Inside(rect, mask.ScreenRect, 0f);
        }
        return true;
    }

    /// <summary>Every shown element with a rectangle, in the order the window draws them.</summary>
    private static List<SceneObject> DrawOrder(Engine engine)
    {
        var canvases = new List<Canvas>();
        var all = engine.Objects.OfType(typeof(Canvas));
        for (int i = 0; i < all.Count; i++)
        {
            var c = (Canvas)all[i];
            if (!c.IsActiveAndEnabled || !c.SceneObject.IsAlive || Nested(c)) continue;
            canvases.Add(c);
        }
        // Stable: canvases of one order keep the order they were made in, as in the window.
        var sorted = canvases.OrderBy(c => c.SortOrder).ToList();
        var drawn = new List<SceneObject>();
        foreach (var c in sorted) Walk(c.SceneObject, drawn);
        return drawn;
    }

    private static void Walk(SceneObject o, List<SceneObject> drawn)
    {
        if (!o.ActiveInHierarchy) return;
        drawn.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), drawn);
    }

    private static bool Nested(Canvas canvas)
    {
        for (var o = canvas.SceneObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool Related(SceneObject a, SceneObject b) => IsAncestor(a, b) || IsAncestor(b, a);

    private static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private static float Overlap(Rect a, Rect b) =>
        MathF.Min(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static bool Inside(Rect inner, Rect outer, float slack = Slack) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p is not null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return "'" + string.Join("/", names) + "'";
    }
}
