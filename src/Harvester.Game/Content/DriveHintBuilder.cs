/*
 * Builds the drive hint as a tree of UI nodes and hands the parts that change to one DriveHint
 * component on the panel. Build makes the panel and that component first, then Keys, MousePicture
 * and Stick each add a picture group to the same box and store their movable parts in the
 * component. The three groups overlap, so just the keyboard group starts active.
 */
using System.Numerics;
using Harvester.Game.Guidance;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The first-launch drive hint (tagged "StartAnim", hidden until the game shows it): a panel below the
/// harvester with a picture for each device (W A S D key caps, a mouse, a gamepad stick) and one line of text.
/// </summary>
internal static class DriveHintBuilder
{
    public const string Name = "Start Animation";

    private static readonly Color PanelBlue = Color.FromBytes(60, 150, 230);
    private static readonly Color KeyInk = Color.FromBytes(40, 60, 90);

    public static SceneObject Build(Engine engine, SceneObject screen)
    {
        var panel = Node(engine, screen, Name, active: false);
        Place(panel, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(640f, 120f), new Vector2(0.5f, 0.5f));
        Image(panel, PanelBlue.WithAlpha(0.92f));
        panel.Tag = Tags.StartAnim;
        var hint = panel.AddComponent<DriveHint>();

        // Picture and text share the 640 wide panel: the picture spans 16 to 166 from the left,
        // the text 176 to 626, which leaves a gap of 10.
        var picture = Node(engine, panel, "Picture");
        Place(picture, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(150f, 110f), new Vector2(0f, 0.5f));
        hint.KeyboardHint = Keys(engine, picture, hint);
        hint.MouseHint = MousePicture(engine, picture, hint);
        hint.GamepadHint = Stick(engine, picture, hint);

        var text = Node(engine, panel, "Text");
        Place(text, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(450f, 100f), new Vector2(1f, 0.5f));
        // The text starts at entry 0 while the keyboard picture is the active one, so the two
        // starting states have to be kept in step.
        hint.Text = Label(text, DriveHint.Texts[0], 28f);
        return panel;
    }

    private static SceneObject Keys(Engine engine, SceneObject picture, DriveHint hint)
    {
        var group = Stretched(engine, picture, "Keyboard");
        string[] letters = ["W", "A", "S", "D"];
        // Matches letters by index: W stands alone above A, S and D. Centres are 48 apart and caps
        // 42 wide, so 6 stays free between neighbours.
        Vector2[] at = [new(0f, 25f), new(-48f, -23f), new(0f, -23f), new(48f, -23f)];
        for (int i = 0; i < 4; i++)
        {
            var key = Node(engine, group, letters[i] + " Key");
            Place(key, new Vector2(0.5f, 0.5f), at[i], new Vector2(42f, 42f), new Vector2(0.5f, 0.5f));
            // Fills a slot of an array the component already owns, so its order is W, A, S, D.
            hint.Keys[i] = Image(key, Color.White);
            var letter = Node(engine, key, "Letter");
            letter.GetComponent<RectTransform>()!.Stretch();
            Label(letter, letters[i], 26f, color: KeyInk);
        }
        return group;
    }

    private static SceneObject MousePicture(Engine engine, SceneObject picture, DriveHint hint)
    {
        var group = Stretched(engine, picture, "Mouse", active: false);
        // Hidden separately from its group: activating the mouse group alone does not show the
        // mark.
        var mark = Node(engine, group, "Press Mark", active: false);
        Place(mark, new Vector2(0.5f, 0.5f), new Vector2(-22f, -8f), new Vector2(18f, 18f), new Vector2(0.5f, 0.5f));
        Image(mark, Color.White.WithAlpha(0.7f), ImageShape.Circle);
        hint.PressMark = mark;
        var mouse = Node(engine, group, "Mouse Icon");
        hint.MouseIcon = Place(mouse, new Vector2(0.5f, 0.5f), new Vector2(-22f, -8f), new Vector2(52f, 74f), new Vector2(0.5f, 0.5f));
        Image(mouse, UiPalette.ButtonColor).Icon = "mouse";
        return group;
    }

    private static SceneObject Stick(Engine engine, SceneObject picture, DriveHint hint)
    {
        var group = Stretched(engine, picture, "Gamepad", active: false);
        var well = Node(engine, group, "Stick Well");
        Place(well, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f), new Vector2(0.5f, 0.5f));
        Image(well, new Color(0f, 0f, 0f, 0.35f), ImageShape.Circle);
        var knob = Node(engine, well, "Stick Knob");
        // As a child of the well, the knob's offset counts from the well's centre; up to (96 - 48)
        // / 2 = 24 it stays inside the rim.
        hint.StickKnob = Place(knob, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f), new Vector2(0.5f, 0.5f));
        Image(knob, Color.White, ImageShape.Circle);
        return group;
    }
}
