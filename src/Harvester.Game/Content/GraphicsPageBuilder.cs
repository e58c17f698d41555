using System.Numerics;
using Harvester.Game.Settings;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The graphics page, a page of its own reached from the settings panel: a row per setting (a step row with the
/// value between a back and a forward button), the answer lines, and back.
/// </summary>
internal static class GraphicsPageBuilder
{
    public const string PageName = "Graphics Page";
    public const string OpenButtonName = "Graphics Button";
    public const string BackButtonName = "Back Button";

    public static readonly Vector2 Size = new(700f, 636f);

    private const float RowStep = 56f;
    private const float FirstRow = -84f;
    private const float RowHeight = 48f;

    /// <summary>Builds the hidden page as a screen of the UI object, just before the settings panel (which stays its last child).</summary>
    public static GraphicsPage Build(Engine engine, SceneObject ui, SceneObject panel, Button openButton)
    {
        var screen = Sheet(engine, ui, PageName, "Graphics", Size);
        screen.Transform.SetSiblingIndex(panel.Transform.GetSiblingIndex());
        screen.SetActive(false);
        var root = screen.GetChild(0);
        var page = screen.AddComponent<GraphicsPage>();
        page.OpenButton = openButton;
        page.Panel = panel;
        var scope = screen.AddComponent<FocusScope>();

        foreach (var setting in Enum.GetValues<GraphicsSetting>())
        {
            int i = (int)setting;
            float y = FirstRow - i * RowStep;
            string title = GraphicsPage.Titles[i];
            var name = Node(engine, root, title + " Label");
            Place(name, new Vector2(0f, 1f), new Vector2(44f, y), new Vector2(280f, RowHeight));
            Label(name, title, 30f, TextAlignment.Left, DarkInk);

            // Every row steps, the on/off ones too: the same three columns on each row keep up and down on a column.
            var first = Button(engine, root, title + " Back", "<", new Vector2(1f, 1f), new Vector2(-304f, y), new Vector2(52f, RowHeight),
                () => page.Step(setting, -1), ButtonBlue, fontSize: 30f);
            var value = Node(engine, root, title + " Value");
            Place(value, new Vector2(1f, 1f), new Vector2(-100f, y), new Vector2(200f, RowHeight));
            page.ValueLabels[i] = Label(value, "", 26f, color: DarkInk);
            Button(engine, root, title + " Forward", ">", new Vector2(1f, 1f), new Vector2(-44f, y), new Vector2(52f, RowHeight),
                () => page.Step(setting, 1), ButtonBlue, fontSize: 30f);
            if (i == 0) scope.DefaultButton = first;
        }

        var message = Node(engine, root, "Message");
        Place(message, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(Size.X - 40f, 32f));
        page.Message = Label(message, "", 22f, color: DarkInk);
        var detail = Node(engine, root, "Detail");
        Place(detail, new Vector2(0.5f, 0f), new Vector2(0f, 88f), new Vector2(Size.X - 40f, 30f));
        page.Detail = Label(detail, "", 19f, color: DarkInk);

        scope.BackButton = Button(engine, root, BackButtonName, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(220f, 60f), page.Close);
        return page;
    }
}
