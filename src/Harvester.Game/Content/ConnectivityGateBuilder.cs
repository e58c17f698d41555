using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The connectivity gate's template: the gate itself on an always-active object, and under it the blocking
/// overlay (hidden) with its no-connection panel, retry button and searching panel.
/// </summary>
internal static class ConnectivityGateBuilder
{
    public const string TemplateName = "Internet Check";
    public const int OverlaySortOrder = 200; // above the loading screen: nothing can be pressed behind it

    private static readonly Vector2 PanelSize = new(620f, 320f);

    /// <summary>Above the centre: the first-launch drive hint in the lower screen stays clear of the panel.</summary>
    private const float PanelRaise = 20f;

    public static SceneObject Template(Engine engine, SceneObject parent)
    {
        var root = engine.CreateObject(TemplateName, parent, active: false);
        var gate = root.AddComponent<ConnectivityGate>();

        var overlay = engine.CreateObject("Internet Canvas", root, active: false);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.ReferenceHeight = HudBuilder.ReferenceHeight;
        canvas.SortOrder = OverlaySortOrder;
        // On top of every screen: while it shows, the keys reach its retry button and nothing behind it (not even Esc's pause).
        overlay.AddComponent<FocusScope>().Modal = true;
        var blocker = Stretched(engine, overlay, "Blocker");
        Image(blocker, new Harvester.Platform.Mathematics.Color(0f, 0f, 0f, 0.55f), ImageShape.Rectangle, raycast: true);

        var noConnection = Sheet(engine, overlay, "No Internet Panel", "No connection", PanelSize);
        var sheet = noConnection.GetChild(0);
        Raise(sheet);
        Message(engine, sheet, "Harvester needs an internet connection.\nCheck your connection and try again.");
        var retry = Button(engine, sheet, "Retry Button", "Retry", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(240f, 66f), onClick: null, color: ButtonBlue);

        var searching = Sheet(engine, overlay, "Searching Panel", "Searching...", PanelSize);
        searching.SetActive(false);
        Raise(searching.GetChild(0));
        Message(engine, searching.GetChild(0), "Looking for an internet connection.");

        gate.Canvas = overlay;
        gate.NoInternetConnectionPanel = noConnection;
        gate.SearchInternetConnectionPanel = searching;
        gate.RetryButton = retry; // wired by the gate itself: a template's click handlers are not copied
        return root;
    }

    private static void Raise(SceneObject sheet) => sheet.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, PanelRaise);

    private static void Message(Engine engine, SceneObject sheet, string text)
    {
        var message = Node(engine, sheet, "Message");
        Place(message, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(PanelSize.X - 60f, 120f));
        Label(message, text, 28f, color: DarkInk);
    }
}
