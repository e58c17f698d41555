/*
 * Runs the game in a real window for 70 frames, has xdotool click the level's pause button through
 * the X server, and checks that the pause menu opened, both in the game's state and in the saved
 * screenshot. The test hooks a Tapper into the app's Boot; on a level load the Tapper adds a
 * TapperComponent, which finds the button, triggers the click on its tenth counted frame and
 * reports the menu state and the sheet's look. These travel back through the Tapper's properties,
 * which the test reads once app.Run has returned.
 */
using System.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Game;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using Raylib_cs;
using Rect = Harvester.Platform.UI.Rect;

namespace Harvester.Desktop.Tests.Window;

/// <summary>A real click sent to the game's window by the X server, as a touchpad tap sends it.</summary>
[Collection(WindowCollection.Name)]
public class WindowTapTests
{
    private const int Width = 960;
    private const int Height = 540;

    [NeedsDisplayFact]
    public void A_click_pressed_and_released_inside_one_frame_opens_the_pause_screen()
    {
        using var folder = new TemporaryDirectory();
        string path = folder.File("shot.png");
        var tapper = new Tapper();
        // Attach comes before the game's own Boot, so the SceneLoaded handler is in place for
        // whatever scene that boot loads.
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = engine => { tapper.Attach(engine); HarvesterGame.Boot(engine); } };
        var error = new StringWriter();
        int code = app.Run(["--screenshot", path, "--frames", "70", "--width", $"{Width}", "--height", $"{Height}", "--network", "online", "--data-dir", folder.Path],
            TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        // Failure stays null when the component never reached its tenth counted frame; the
        // fallback message covers that case.
        Assert.True(tapper.Clicked, tapper.Failure ?? "the level never showed its pause button");
        Assert.Equal(MenuScreen.InGame, tapper.ScreenBeforeClick);
        Assert.Equal(MenuScreen.Pause, tapper.ScreenAtEnd);

        // The picture changed: the pause sheet covers the field where the click landed.
        var image = Raylib.LoadImage(path);
        try
        {
            var sheet = tapper.SheetRect;
            // UI rectangles measure Y upwards from the bottom and image rows run down from the
            // top, so Y is flipped: 270 becomes row 269 of 540.
            var at = Raylib.GetImageColor(image, (int)(sheet.X + sheet.Width * 0.08f), Height - 1 - (int)(sheet.Y + sheet.Height * 0.5f));
            var expected = tapper.SheetColor;
            Assert.True(Math.Abs(at.R - expected.R) <= 6 && Math.Abs(at.G - expected.G) <= 6 && Math.Abs(at.B - expected.B) <= 6,
                $"the pause sheet should show at the screen's centre, found {at}, expected about {expected}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Once a level has run a few frames, sends one click on its pause button through the X server.</summary>
    private sealed class Tapper
    {
        public bool Clicked { get; private set; }
        public string? Failure { get; private set; }
        public MenuScreen? ScreenBeforeClick { get; private set; }
        public MenuScreen? ScreenAtEnd { get; private set; }
        public Rect SheetRect { get; private set; }
        public Color SheetColor { get; private set; }

        public void Attach(Engine engine) => engine.SceneLoaded += index =>
        {
            // Indexes below the first level's are skipped, and once a click has gone through, a
            // further level load adds no second component.
            if (index < BuildIndex.OfLevel(1) || Clicked) return;
            engine.CreateObject("Tapper").AddComponent<TapperComponent>().Owner = this;
        };

        public void Click(int x, int y, MenuScreen menuState)
        {
            ScreenBeforeClick = menuState;
            var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
            // For the point 480, 20 this runs "xdotool mousemove 480 20 click 1", so one process
            // both moves the pointer and clicks.
            foreach (var a in new[] { "mousemove", x.ToString(), y.ToString(), "click", "1" }) start.ArgumentList.Add(a);
            using var xdotool = Process.Start(start)!;
            // The frame loop waits here, so the press and the release both reach the window before its next frame.
            if (!xdotool.WaitForExit(20_000)) Failure = "xdotool did not finish";
            else if (xdotool.ExitCode != 0) Failure = "xdotool failed: " + xdotool.StandardError.ReadToEnd();
            else Clicked = true;
        }

        /// <summary>
        /// Overwritten on each call, so after the run the properties hold the last observed frame.
        /// </summary>
        public void Observe(MenuScreen menuState, Rect sheet, Color color)
        {
            ScreenAtEnd = menuState;
            SheetRect = sheet;
            SheetColor = color;
        }
    }

    private sealed class TapperComponent : Component
    {
        public Tapper Owner = null!;
        private int frames;
        private MenuManager? menus;
        private RectTransform? pause;
        private SceneObject? sheet;

        protected override void Frame()
        {
            // Found while the in-game screen shows; the pause button is hidden (and not found) once it worked.
            menus ??= FindFirst<MenuManager>();
            // A failed lookup is repeated next frame and a found one is kept, so observing goes on
            // after the button hides.
            pause ??= Find("Pause Button")?.GetComponent<RectTransform>();
            sheet ??= menus?.Menus[MenuScreen.Pause]?.GetChild(0);
            if (menus is null || pause is null || sheet is null) return;
            // Counts only frames in which all three objects are known; the equality test makes the
            // click happen once.
            if (++frames == 10)
            {
                var c = pause.ScreenRect.Center;
                var window = Raylib.GetWindowPosition();
                // Desktop coordinates need the window's position added and Y flipped: a centre at
                // Y 500 in a screen 540 high lies 40 below the window's top.
                Owner.Click((int)(window.X + c.X), (int)(window.Y + Engine.Screen.Height - c.Y), menus.CurrentState);
            }
            var image = sheet.GetComponent<Harvester.Platform.UI.Image>()!;
            // Channels from 0 to 1 become rounded bytes, so 0.5 gives 128.
            var colour = image.Color;
            Owner.Observe(menus.CurrentState, sheet.GetComponent<RectTransform>()!.ScreenRect,
                new Color((byte)(colour.R * 255f + 0.5f), (byte)(colour.G * 255f + 0.5f), (byte)(colour.B * 255f + 0.5f), (byte)255));
        }
    }
}
