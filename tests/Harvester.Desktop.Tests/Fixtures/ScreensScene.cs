using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using GameCamera = Harvester.Platform.Rendering.Camera;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>
/// Screens whose picture is known, on a 640x360 window over a dark background (canvas units are pixels there):
/// a red panel with a yellow dot as its child, a blue square on a canvas made earlier but sorted on top, a bar
/// filled halfway, a disabled button, a left-aligned label and a tomato icon. Rectangles are from the bottom-left.
/// </summary>
public static class ScreensScene
{
    public const int Width = 640;
    public const int Height = 360;
    public static readonly Color Background = new(0.2f, 0.2f, 0.2f);

    public static readonly Rect Panel = new(20f, 20f, 100f, 50f);
    public static readonly Rect TopSquare = new(90f, 30f, 20f, 20f);
    public static readonly Rect Bar = new(200f, 20f, 200f, 40f);
    public static readonly Rect DisabledButton = new(450f, 20f, 100f, 40f);
    public static readonly Rect Label = new(20f, 200f, 360f, 60f);
    public static readonly Rect Icon = new(500f, 200f, 100f, 100f);
    public static readonly Color ButtonTint = new(0.5f, 0.5f, 0.5f, 1f);

    public static void Boot(Engine engine)
    {
        engine.Scenes.Add(100, "Screens", Build);
        engine.LoadSceneNow(100);
    }

    private static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.AddComponent<GameCamera>().Background = Background;

        // Made first, drawn last: its sort order is higher.
        var top = Canvas(engine, "Top Canvas", 5);
        Element(engine, top, "Blue Square", TopSquare).AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.95f);

        var canvas = Canvas(engine, "Canvas", 0);
        var panel = Element(engine, canvas, "Panel", Panel);
        Shape(panel, new Color(0.9f, 0.1f, 0.1f));
        var dot = engine.CreateObject("Dot", panel);
        var dotRect = dot.AddComponent<RectTransform>();
        dotRect.SizeDelta = new Vector2(10f, 10f);
        Shape(dot, new Color(0.95f, 0.9f, 0.1f));

        var bar = Shape(Element(engine, canvas, "Bar", Bar), new Color(0.1f, 0.8f, 0.2f));
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;

        var button = Element(engine, canvas, "Button", DisabledButton);
        Shape(button, Color.White);
        var b = button.AddComponent<Button>();
        b.Interactable = false;
        b.DisabledTint = ButtonTint;

        var label = Element(engine, canvas, "Label", Label).AddComponent<TextLabel>();
        label.Text = "HARVEST";
        label.FontSize = 44f;
        label.Alignment = TextAlignment.Left;
        label.Color = Color.White;

        var icon = Shape(Element(engine, canvas, "Icon", Icon), Color.White);
        icon.Icon = "crop/tomato";
    }

    private static SceneObject Canvas(Engine engine, string name, int order)
    {
        var o = engine.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = order;
        canvas.ReferenceHeight = Height;
        return o;
    }

    private static SceneObject Element(Engine engine, SceneObject parent, string name, Rect at)
    {
        var o = engine.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.Anchor(Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(at.X, at.Y);
        rt.SizeDelta = at.Size;
        return o;
    }

    private static Image Shape(SceneObject o, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Shape = ImageShape.Rectangle;
        image.Color = color;
        return image;
    }
}
