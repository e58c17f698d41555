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
/// The controls page, a page of its own reached from the settings panel: a row per driving direction with its
/// key, the answer line, reset and back.
/// </summary>
internal static class ControlsPageBuilder
{
    public const string PageName = "Controls Page";
    public const string OpenButtonName = "Controls Button";
    public const string ResetButtonName = "Reset Controls Button";
    public const string BackButtonName = "Back Button";

    public static readonly Vector2 Size = new(620f, 480f);

    private const float RowStep = 60f;
    private const float FirstRow = -90f;

    public static readonly Color KeyColor = Color.FromBytes(255, 255, 255);

    /// <summary>
    /// Builds the hidden page as a screen of the UI object, just before the settings panel (which stays its last
    /// child); the page stands in for the panel while it is open.
    /// </summary>
    public static ControlsPage Build(Engine engine, SceneObject ui, SceneObject panel, Button openButton)
    {
        var screen = Sheet(engine, ui, PageName, "Controls", Size);
        screen.Transform.SetSiblingIndex(panel.Transform.GetSiblingIndex());
        screen.SetActive(false);
        var root = screen.GetChild(0);
        var page = screen.AddComponent<ControlsPage>();
        page.OpenButton = openButton;
        page.Panel = panel;
        var scope = screen.AddComponent<FocusScope>();

        for (int i = 0; i < DriveBindings.Parts.Length; i++)
        {
            float y = FirstRow - i * RowStep;
            var name = Node(engine, root, DriveBindings.Titles[i] + " Label");
            Place(name, new Vector2(0f, 1f), new Vector2(50f, y), new Vector2(240f, 50f));
            Label(name, DriveBindings.Titles[i], 32f, TextAlignment.Left, DarkInk);

            int part = i;
            var key = Button(engine, root, DriveBindings.Titles[i] + " Key", "", new Vector2(1f, 1f), new Vector2(-50f, y), new Vector2(260f, 50f),
                () => page.BeginRebind(part), KeyColor);
            var keyLabel = Node(engine, key.SceneObject, "Label");
            keyLabel.GetComponent<RectTransform>()!.Stretch(4f);
            page.KeyLabels[i] = Label(keyLabel, "", 28f, color: DarkInk);
            if (i == 0) scope.DefaultButton = key;
        }

        var message = Node(engine, root, "Message");
        Place(message, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(Size.X - 40f, 32f));
        page.Message = Label(message, "", 24f, color: DarkInk);
        var detail = Node(engine, root, "Detail");
        Place(detail, new Vector2(0.5f, 0f), new Vector2(0f, 88f), new Vector2(Size.X - 40f, 30f));
        page.Detail = Label(detail, "", 20f, color: DarkInk);

        Button(engine, root, ResetButtonName, "Reset to defaults", new Vector2(0.5f, 0f), new Vector2(-140f, 22f), new Vector2(250f, 60f),
            page.ResetToDefaults, ButtonBlue, fontSize: 24f);
        scope.BackButton = Button(engine, root, BackButtonName, "Back", new Vector2(0.5f, 0f), new Vector2(140f, 22f), new Vector2(220f, 60f), page.Close);
        return page;
    }
}
