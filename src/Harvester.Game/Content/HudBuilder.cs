using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Animation;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Content;

/// <summary>The screens of a level: the in-game screen with the storage displays, and the floating stick.</summary>
internal static class HudBuilder
{
    /// <summary>Layouts are made for this canvas height and scale with the window.</summary>
    public const float ReferenceHeight = 720f;

    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.12f, 0.55f);
    public static readonly Color Ink = Color.White;

    public static void Build(Engine engine, LevelData level)
    {
        var ui = engine.CreateObject("UI");
        ui.Tag = Tags.UI;
        var canvas = ui.AddComponent<Canvas>();
        canvas.ReferenceHeight = ReferenceHeight;
        canvas.SortOrder = 1;

        var inGame = Panel(engine, ui, "In-Game Screen");
        inGame.GetComponent<RectTransform>()!.Stretch();
        BuildCapacityDisplay(engine, inGame);
        BuildCropCounters(engine, inGame, level);

        var menus = engine.CreateObject("Menus").AddComponent<MenuManager>();
        menus.menus[MenuManager.InGameScreen] = inGame;

        BuildStick(engine);
    }

    private static SceneObject Panel(Engine engine, SceneObject parent, string name)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        return o;
    }

    private static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.Anchor(anchor);
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image AddImage(SceneObject o, Color color, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel AddLabel(SceneObject o, string text, float size, TextAlignment alignment = TextAlignment.Center)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Ink;
        return label;
    }

    /// <summary>Top centre: the bar filling green to red, with "n/capacity" on it.</summary>
    private static void BuildCapacityDisplay(Engine engine, SceneObject screen)
    {
        var frame = Panel(engine, screen, "Capacity");
        Place(frame, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(330f, 44f));
        AddImage(frame, PanelColor);

        var icon = Panel(engine, frame, "Bin Icon");
        Place(icon, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        var iconImage = AddImage(icon, StorageBuilder.BinColor);
        iconImage.Icon = "bin";

        var bar = Panel(engine, frame, "Fill");
        var barRect = Place(bar, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(270f, 26f), new Vector2(0f, 0.5f));
        _ = barRect;
        var fill = AddImage(bar, Hsv.ToRgb(109f / 360f, 1f, 0.79f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var label = Panel(engine, frame, "Count");
        Place(label, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(270f, 30f), new Vector2(0f, 0.5f));
        var text = AddLabel(label, "0/100", 24f);

        var handler = frame.AddComponent<StorageCapacityUIHandler>();
        handler.fillImage = fill;
        handler.fillText = text;
    }

    /// <summary>Left column: one "harvested/total" counter per crop type that the level grows.</summary>
    private static void BuildCropCounters(Engine engine, SceneObject screen, LevelData level)
    {
        var column = Panel(engine, screen, "Crop Counters");
        Place(column, new Vector2(0f, 1f), new Vector2(16f, -18f), new Vector2(170f, 6 * 44f));
        int row = 0;
        for (int type = 0; type < CropType.Count; type++)
        {
            int total = level.CropsOfType(type);
            if (total == 0) continue;
            var entry = Panel(engine, column, CropType.Name(type) + " counter");
            Place(entry, new Vector2(0f, 1f), new Vector2(0f, -row * 46f), new Vector2(170f, 40f));
            AddImage(entry, PanelColor);

            var icon = Panel(engine, entry, "Icon");
            Place(icon, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(32f, 32f), new Vector2(0f, 0.5f));
            var iconImage = AddImage(icon, CropLooks.Burst(type), ImageShape.Circle);
            iconImage.Icon = CropLooks.MeshName(type);

            var labelObject = Panel(engine, entry, "Count");
            Place(labelObject, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(120f, 32f), new Vector2(0f, 0.5f));
            AddLabel(labelObject, "0/" + total, 22f, TextAlignment.Left);
            var animator = labelObject.AddComponent<Animator>();
            animator.AddTriggerClip(AnimationClip.Pop());
            var counter = labelObject.AddComponent<CarrotCountTextHandler>();
            counter.cropType = type;
            counter.totalCropCountt = total;
            row++;
        }
    }

    /// <summary>The stick lives on a canvas of plain pixels, so its positions are screen pixels from the bottom-left.</summary>
    private static void BuildStick(Engine engine)
    {
        var stickCanvas = engine.CreateObject("Stick Canvas");
        stickCanvas.AddComponent<Canvas>().SortOrder = 0;
        var knob = engine.CreateObject("Stick", stickCanvas);
        var rt = knob.AddComponent<RectTransform>();
        rt.Anchor(Vector2.Zero);
        rt.SizeDelta = new Vector2(150f, 150f);
        var image = knob.AddComponent<Image>();
        image.Shape = ImageShape.Ring;
        image.Icon = "stick";
        knob.AddComponent<CustomStick>();
    }
}
