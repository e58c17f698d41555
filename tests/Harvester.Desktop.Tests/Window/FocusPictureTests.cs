/*
 * Opens the pause menu and the controls page in a real window and checks the colours of pixels
 * where their parts should be. Places are given as offsets from the window's centre with y
 * upwards, which Centred turns into rectangles measured from the bottom left. Screenshot.Pixel
 * counts rows from the top, so the tests subtract y from Height before they call it.
 */
using Harvester.Desktop.Tests.Fixtures;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Settings;
using Rect = Harvester.Platform.UI.Rect;

namespace Harvester.Desktop.Tests.Window;

/// <summary>The keyboard and gamepad focus as the window draws it, and the controls page.</summary>
[Collection(WindowCollection.Name)]
public class FocusPictureTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// For example, (0, 60, 280, 70) gives X = 640 - 140 = 500 and Y = 360 + 60 - 35 = 385.
    /// </summary>
    private static Rect Centred(float x, float y, float width, float height) =>
        new(Width / 2f + x - width / 2f, Height / 2f + y - height / 2f, width, height);

    [NeedsDisplayFact]
    public void The_focused_button_wears_a_ring_that_shows_on_the_light_sheet()
    {
        using var shot = Screenshot.Take(LevelScreens.Level1Then(engine => engine.Objects.FindFirst<MenuManager>()!.PauseGame()), Width, Height);

        var resume = Centred(0f, 60f, 280f, 70f); // focused
        var quit = Centred(0f, -110f, 280f, 70f);
        // The ring's dark outer band lies 8 to 12 pixels outside the button's left edge.
        var ring = shot.Pixel((int)resume.X - 10, Height - (int)resume.Center.Y);
        // The same spot beside an unfocused button, column 490 and row 720 - 250 = 470, shows that
        // the dark band comes from the focus.
        var bare = shot.Pixel((int)quit.X - 10, Height - (int)quit.Center.Y);
        Assert.True(ring.R < 90 && ring.G < 90, $"the focus ring's dark band should show beside the focused button, found {ring}");
        Assert.True(bare.R > 200 && bare.G > 200, $"no ring beside the other buttons: the sheet shows, found {bare}");
    }

    [NeedsDisplayFact]
    public void The_controls_page_shows_each_direction_with_its_key()
    {
        using var shot = Screenshot.Take(LevelScreens.Level1Then(engine =>
        {
            engine.Objects.FindFirst<SettingsButtonSwitch>()!.OnClick();
            engine.Objects.FindByName("Controls Button")!.GetComponent<Harvester.Platform.UI.Button>()!.Click();
        }), Width, Height);

        // The page (620 x 480) is centred; the key buttons stand 50 in from its right edge, a row every 60.
        for (int row = 0; row < 4; row++)
        {
            // Half the page's height, less 90 down to the first row and 25 to the middle of a
            // button: the rows centre on 125, 65, 5 and -55.
            float y = 240f - 90f - row * 60f - 25f;
            var key = Centred(310f - 50f - 130f, y, 260f, 50f);
            var white = shot.At(key, 0.05f, 0.5f);
            Assert.True(white.R > 230 && white.G > 230 && white.B > 230, $"row {row}'s key button should show, found {white}");
            int ink = CountDark(shot, key);
            Assert.True(ink > 40, $"row {row}'s key should be written on its button, only {ink} dark pixels");
        }
    }

    /// <summary>
    /// Leaves out 10 pixels at the left and right, so that the button's sides are not taken for
    /// ink. The first key spans y 460 to 510, which becomes picture rows 210 to 259. Blue is not
    /// tested, so dark blue counts as well.
    /// </summary>
    private static int CountDark(Screenshot shot, Rect r)
    {
        int n = 0;
        for (int y = Height - (int)r.YMax; y < Height - (int)r.Y; y++)
        for (int x = (int)r.X + 10; x < (int)r.XMax - 10; x++)
        {
            var p = shot.Pixel(x, y);
            if (p.R < 110 && p.G < 110) n++;
        }
        return n;
    }
}
