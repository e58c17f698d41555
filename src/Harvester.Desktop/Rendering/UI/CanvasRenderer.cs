using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using Raylib_cs;
using Image = Harvester.Platform.UI.Image;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// Draws every live canvas over the scene, lowest sort order first (canvases of equal order in the order they
/// were made); inside a canvas, each element before its children and siblings in order, so later ones cover
/// earlier ones as they do for pointer presses. A canvas inside another canvas is drawn as part of it.
/// Positions come from each element's screen rectangle (pixels from the bottom-left), turned top-down here.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    private static readonly Type CanvasType = typeof(Canvas);

    private readonly Engine engine;
    private readonly ImageDrawer images;
    private readonly LabelDrawer labels;
    private readonly List<Canvas> order = new();
    private bool scissored;

    public CanvasRenderer(Engine engine, UiFont font, IconLibrary icons)
    {
        this.engine = engine;
        images = new ImageDrawer(icons);
        labels = new LabelDrawer(font);
    }

    /// <summary>Images and labels drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw()
    {
        DrawnLastFrame = 0;
        labels.BeginFrame();
        CollectCanvases();
        float screenHeight = Raylib.GetRenderHeight();
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            Walk(canvas.SceneObject, canvas.ScaleFactor, screenHeight);
        }
        order.Clear();
    }

    private void CollectCanvases()
    {
        order.Clear();
        var list = engine.Objects.OfType(CanvasType);
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = (Canvas)list[i];
            if (!canvas.IsActiveAndEnabled || !canvas.SceneObject.IsAlive || InsideAnotherCanvas(canvas)) continue;
            // Insertion sort: stable, allocation-free, and the list is short.
            int at = order.Count;
            while (at > 0 && order[at - 1].SortOrder > canvas.SortOrder) at--;
            order.Insert(at, canvas);
        }
    }

    private static bool InsideAnotherCanvas(Canvas canvas)
    {
        for (var o = canvas.SceneObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    private void Walk(SceneObject o, float scale, float screenHeight)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.ShouldDraw:
                    DrawImage(o, image, screenHeight);
                    break;
                case TextLabel label when label.ShouldDraw:
                    DrawLabel(o, label, scale, screenHeight);
                    break;
            }
        }
        var mask = o.GetComponent<RectMask>();
        if (mask is not null && mask.IsActiveAndEnabled && o.GetComponent<RectTransform>() is { } maskRect)
        {
            // Nested masks are not needed by any screen; the innermost one wins.
            var r = maskRect.ScreenRect;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)r.X, (int)(screenHeight - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            scissored = true;
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), scale, screenHeight);
            Raylib.EndScissorMode();
            scissored = false;
            DrawFocus(o, screenHeight);
            return;
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), scale, screenHeight);
        DrawFocus(o, screenHeight);
    }

    /// <summary>The focus ring goes over the focused button and its label, under whatever is drawn after it.</summary>
    private void DrawFocus(SceneObject o, float screenHeight)
    {
        if (engine.Ui.Focus.Focused is not { } focused || !ReferenceEquals(focused.SceneObject, o)) return;
        if (o.GetComponent<RectTransform>() is not { } rt) return;
        FocusRing.Draw(ToWindow(rt.ScreenRect, screenHeight), (float)engine.Time.RealElapsed);
        DrawnLastFrame++;
    }

    private void DrawImage(SceneObject o, Image image, float screenHeight)
    {
        var rt = image.RectTransform;
        if (rt is null) return;
        var color = image.Color;
        // A button that cannot be pressed shows its image in its disabled tint.
        if (o.GetComponent<Button>() is { Interactable: false } button) color = Multiply(color, button.DisabledTint);
        if (color.A <= 0.001f) return;
        images.Draw(image, ToWindow(rt.ScreenRect, screenHeight), ColorConversion.ToNative(color));
        DrawnLastFrame++;
    }

    private void DrawLabel(SceneObject o, TextLabel label, float scale, float screenHeight)
    {
        var rt = label.RectTransform;
        if (rt is null) return;
        // The label's own scale (a "Pop" swell) grows its text along with its rectangle.
        float pixels = label.FontSize * scale * MathF.Abs(o.Transform.LocalScale.Y);
        labels.Draw(label, ToWindow(rt.ScreenRect, screenHeight), pixels, ColorConversion.ToNative(label.Color), scissored);
        DrawnLastFrame++;
    }

    /// <summary>A rectangle from the bottom-left in pixels as the native library wants it: from the top-left.</summary>
    public static Rectangle ToWindow(Rect r, float screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private static Harvester.Platform.Mathematics.Color Multiply(Harvester.Platform.Mathematics.Color a, Harvester.Platform.Mathematics.Color b) =>
        new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose() => labels.Dispose();
}
