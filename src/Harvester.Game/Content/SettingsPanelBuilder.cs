using System.Numerics;
using Harvester.Game.Services;
using Harvester.Game.Settings;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>
/// The settings panel that opens over the game from the in-game settings button: a sound and a vibration
/// switch, each with an on and an off picture, the master volume beside the sound switch, and a privacy section: the internet time
/// switch and the links to the privacy policy and the terms of use (the addresses the build sets, else the pages bundled with the game). It is built as the UI object's last child, so that it draws over the rest.
/// </summary>
internal static class SettingsPanelBuilder
{
    public const string PanelName = "Settings Panel";
    public const string PrivacyButtonName = "Privacy Policy Button";
    public const string TermsButtonName = "Terms Button";
    public const string LinkNoteName = "Link Note";

    /// <summary>The privacy switch's row: its object names start with this ("Internet Time Switch").</summary>
    public const string InternetTimeRowName = "Internet Time";
    public const string InternetTimeLabel = "Internet time check";

    private const float BaseHeight = 354f + RowStep;
    private const float LinkRowHeight = 66f;
    private const float NoteRowHeight = 36f;
    private const float RowStep = 64f;

    /// <summary>
    /// The panel's bottom edge, from the centre of the screen: its top stays under the bin bar at the top of the
    /// game screen; what it covers lower down (the local farm menu) lies under its dimmed backdrop.
    /// </summary>
    private const float BottomAboveCentre = -225f;

    /// <summary>Wider than the first level's guide caption, which the panel reaches: the caption is covered whole, not cut.</summary>
    private const float Width = 580f;

    private static readonly Color OnColor = Color.FromBytes(80, 190, 90);
    private static readonly Color OffColor = Color.FromBytes(150, 150, 150);

    /// <summary>Makes the given button the settings button: the switch and its two settings sit on its object.</summary>
    public static SettingsButtonSwitch SettingsButton(Button button)
    {
        var o = button.SceneObject;
        // The switch takes the two settings from its object at creation, so they come first.
        o.AddComponent<SoundSettings>();
        o.AddComponent<VibrationSettings>();
        o.AddComponent<InternetTimeSettings>();
        var settingsSwitch = o.AddComponent<SettingsButtonSwitch>();
        button.AddClickHandler(settingsSwitch.OnClick);
        return settingsSwitch;
    }

    /// <summary>Builds the closed panel as the UI object's last child and wires its switches.</summary>
    /// <returns>The controls and graphics pages opened from the panel, and the panel's link buttons (for the level's link opener).</returns>
    public static (ControlsPage Controls, GraphicsPage Graphics, LinkButton[] Links) Build(Engine engine, SceneObject ui, SettingsButtonSwitch settingsSwitch)
    {
        var settings = engine.Game.Settings;
        string privacy = BundledPages.AddressOr(settings.PrivacyPolicyUri, settings.InstallDirectory, BundledPages.PrivacyPolicy);
        string terms = BundledPages.AddressOr(settings.TermsUri, settings.InstallDirectory, BundledPages.TermsOfUse);
        const float height = BaseHeight + LinkRowHeight + NoteRowHeight;

        // Modal like the screens: the game behind is dimmed and takes no presses while the panel shows.
        var dim = Stretched(engine, ui, PanelName + " Backdrop", active: false);
        Image(dim, DimColor, ImageShape.Rectangle, raycast: true);
        var panel = Node(engine, ui, PanelName, active: false);
        panel.AddComponent<Backdrop>().Sheet = dim;
        settingsSwitch.PauseMenu = panel;
        // Clear of the local farm menu at the bottom, which may show at the same time.
        // The note's row makes it taller downwards: its top stays clear of the guide caption above it.
        Place(panel, new Vector2(0.5f, 0.5f), new Vector2(0f, BottomAboveCentre - NoteRowHeight + height / 2f), new Vector2(Width, height));
        Image(panel, SheetColor, raycast: true);
        var title = Node(engine, panel, "Title");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(420f, 56f));
        Label(title, "Settings", 44f, color: DarkInk);
        VersionLabelBuilder.Add(engine, panel);

        var sound = settingsSwitch.SceneObject.GetComponent<SoundSettings>()!;
        var vibration = settingsSwitch.SceneObject.GetComponent<VibrationSettings>()!;
        SwitchRow(engine, panel, "Sound", -80f, sound.SoundSwitch, sound.OnOffImage);
        VolumeRow(engine, panel, -80f - RowStep, sound);
        SwitchRow(engine, panel, "Vibration", -80f - 2f * RowStep, vibration.VibrationSwitch, vibration.OnOffImage);
        var internetTime = settingsSwitch.SceneObject.GetComponent<InternetTimeSettings>()!;
        // The privacy section: what the game sends (the switch), then the pages that say so.
        SwitchRow(engine, panel, InternetTimeRowName, -80f - 3f * RowStep, internetTime.InternetTimeSwitch, internetTime.OnOffImage, InternetTimeLabel);
        settingsSwitch.Buttons = [sound.OnOffImage[0], sound.OnOffImage[1], vibration.OnOffImage[0], vibration.OnOffImage[1],
            internetTime.OnOffImage[0], internetTime.OnOffImage[1]];

        // Between the vibration row and the links: says why a link did not open.
        var noteObject = Node(engine, panel, LinkNoteName);
        Place(noteObject, new Vector2(0.5f, 0f), new Vector2(0f, 142f), new Vector2(Width - 40f, 32f));
        Label(noteObject, "", 22f, color: Color.FromBytes(200, 60, 40));
        var note = noteObject.AddComponent<ScreenNote>();
        LinkButton[] links =
        [
            LinkRow(engine, panel, PrivacyButtonName, "Privacy Policy", privacy, -105f, note),
            LinkRow(engine, panel, TermsButtonName, "Terms of Use", terms, 105f, note),
        ];

        // Close, the graphics page and the controls page share the bottom row.
        var close = Button(engine, panel, "Close Button", "Close", new Vector2(0.5f, 0f), new Vector2(-180f, 16f), new Vector2(164f, 60f), settingsSwitch.OnClick);
        var controls = Button(engine, panel, ControlsPageBuilder.OpenButtonName, "Controls", new Vector2(0.5f, 0f), new Vector2(180f, 16f), new Vector2(164f, 60f), null, ButtonBlue);
        var page = ControlsPageBuilder.Build(engine, ui, panel, controls);
        controls.AddClickHandler(page.Open);
        var graphicsButton = Button(engine, panel, GraphicsPageBuilder.OpenButtonName, "Graphics", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(164f, 60f), null, ButtonBlue);
        var graphics = GraphicsPageBuilder.Build(engine, ui, panel, graphicsButton);
        graphicsButton.AddClickHandler(graphics.Open);
        var scope = panel.AddComponent<FocusScope>();
        scope.BackButton = close;
        return (page, graphics, links);
    }

    /// <summary>A link button above the close button; the address is opened with the system's opener.</summary>
    private static LinkButton LinkRow(Engine engine, SceneObject panel, string name, string text, string address, float x, ScreenNote note)
    {
        var button = Button(engine, panel, name, text, new Vector2(0.5f, 0f), new Vector2(x, 88f), new Vector2(190f, 50f), null, ButtonBlue, fontSize: 24f);
        var link = button.SceneObject.AddComponent<LinkButton>();
        link.Link = address;
        link.Note = note;
        button.AddClickHandler(link.OnClick);
        return link;
    }

    /// <summary>The master volume beside the sound switch: a step down, the volume in percent, a step up.</summary>
    private static void VolumeRow(Engine engine, SceneObject panel, float y, SoundSettings sound)
    {
        var label = Node(engine, panel, "Volume Label");
        Place(label, new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(170f, 60f));
        Label(label, "Volume", 34f, TextAlignment.Left, DarkInk);

        sound.VolumeDownButton = Button(engine, panel, "Volume Down Button", "-", new Vector2(1f, 1f), new Vector2(-184f, y), new Vector2(56f, 60f),
            sound.VolumeDown, ButtonBlue, fontSize: 36f);
        var value = Node(engine, panel, "Volume Value");
        Place(value, new Vector2(1f, 1f), new Vector2(-100f, y), new Vector2(80f, 60f));
        sound.VolumeText = Label(value, sound.Volume + "%", 28f, color: DarkInk);
        sound.VolumeUpButton = Button(engine, panel, "Volume Up Button", "+", new Vector2(1f, 1f), new Vector2(-40f, y), new Vector2(56f, 60f),
            sound.VolumeUp, ButtonBlue, fontSize: 36f);
    }

    /// <summary>A labelled switch whose children "On" and "Off" are the pictures of its two states.</summary>
    private static void SwitchRow(Engine engine, SceneObject panel, string name, float y, Action onClick, SceneObject?[] pictures, string? text = null)
    {
        var label = Node(engine, panel, name + " Label");
        Place(label, new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(Width - 240f, 60f));
        Label(label, text ?? name, 34f, TextAlignment.Left, DarkInk);

        var button = Button(engine, panel, name + " Switch", "", new Vector2(1f, 1f), new Vector2(-40f, y), new Vector2(140f, 60f), onClick, OffColor);
        pictures[0] = Picture(engine, button.SceneObject, "On", "ON", OnColor);
        pictures[1] = Picture(engine, button.SceneObject, "Off", "OFF", OffColor);
    }

    private static SceneObject Picture(Engine engine, SceneObject parent, string name, string text, Color color)
    {
        var picture = Node(engine, parent, name);
        picture.GetComponent<RectTransform>()!.Stretch();
        Image(picture, color);
        var label = Node(engine, picture, "Label");
        label.GetComponent<RectTransform>()!.Stretch(4f);
        Label(label, text, 28f);
        return picture;
    }
}
