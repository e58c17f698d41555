using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;

namespace Harvester.Game.Content;

/// <summary>Building blocks for screens: placed panels, images, labels and buttons on a canvas.</summary>
internal static class UiParts
{
    public static SceneObject Node(Engine engine, SceneObject parent, string name, bool active = true)
    {
        var o = engine.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>Places an element by an anchor of its parent, a pivot of its own, an offset and a size (canvas units).</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.Anchor(anchor);
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static SceneObject Stretched(Engine engine, SceneObject parent, string name, float inset = 0f, bool active = true)
    {
        var o = Node(engine, parent, name, active);
        o.GetComponent<RectTransform>()!.Stretch(inset);
        return o;
    }

    public static Image Image(SceneObject o, Color color, ImageShape shape = ImageShape.RoundedRectangle, bool raycast = false)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.RaycastTarget = raycast;
        return image;
    }

    public static TextLabel Label(SceneObject o, string text, float size, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color ?? Ink;
        // An outline keeps light text readable over the scene; dark text sits on light panels and needs none.
        var c = label.Color;
        label.Outline = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.5f;
        return label;
    }

    /// <summary>A labelled button that calls <paramref name="onClick"/>; the label is its child "Label".</summary>
    public static Button Button(Engine engine, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, Color? color = null, string? icon = null, float fontSize = 26f)
    {
        var o = Node(engine, parent, name);
        Place(o, anchor, position, size);
        var image = Image(o, color ?? ButtonColor, raycast: true);
        image.Icon = icon;
        var button = o.AddComponent<Button>();
        // The tick first: the press may load another scene, and the answer belongs to this one. Found at the
        // press: buttons are built in scenes with and without the cues.
        button.AddClickHandler(() => engine.Objects.FindFirst<Feel.FeedbackCues>()?.ButtonPressed());
        if (onClick is not null) button.AddClickHandler(onClick);
        if (text.Length > 0)
        {
            var label = Node(engine, o, "Label");
            label.GetComponent<RectTransform>()!.Stretch(4f);
            Label(label, text, fontSize);
        }
        return button;
    }

    /// <summary>A full-screen dimmed screen holding, as its child 0, a centred sheet with a title.</summary>
    public static SceneObject Sheet(Engine engine, SceneObject parent, string name, string title, Vector2 size)
    {
        var screen = Stretched(engine, parent, name);
        Image(screen, DimColor, ImageShape.Rectangle, raycast: true);
        var sheet = Node(engine, screen, "Sheet");
        Place(sheet, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image(sheet, SheetColor, raycast: true);
        var heading = Node(engine, sheet, "Title");
        Place(heading, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(size.X - 40f, 56f));
        Label(heading, title, 44f, color: DarkInk);
        return screen;
    }
}
