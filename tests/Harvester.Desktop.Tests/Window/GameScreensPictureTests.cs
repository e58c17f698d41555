using Harvester.Desktop.Tests.Fixtures;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Settings;
using Raylib_cs;
using Rect = Harvester.Platform.UI.Rect;

namespace Harvester.Desktop.Tests.Window;

/// <summary>Screens of the real game in a 1280x720 window (canvas units are pixels there), read back where their parts must show.</summary>
[Collection(WindowCollection.Name)]
public class GameScreensPictureTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>A rectangle of the canvas given by its centre's offset from the window's centre and its size.</summary>
    private static Rect Centred(float x, float y, float width, float height) =>
        new(Width / 2f + x - width / 2f, Height / 2f + y - height / 2f, width, height);

    [NeedsDisplayFact]
    public void The_map_of_a_completed_level_shows_the_coin_pop_up_over_it()
    {
        using var shot = Screenshot.Take(LevelScreens.Level1Then(engine =>
        {
            engine.Objects.FindFirst<GameManager>()!.CropFinished();
            engine.Objects.FindFirst<MenuManager>()!.MapMenu();
            engine.Objects.FindFirst<LevelResults>()!.Next(); // the level's results come first
        }), Width, Height);

        var collect = Centred(0f, -97f, 240f, 68f);
        var green = shot.At(collect, 0.06f, 0.5f);
        Assert.True(green.G > 150 && green.R < 120 && green.B < 120, $"the green Collect button should show, found {green}");
        Assert.True(shot.CountBright(collect, 0.2f, 0.8f) > 150, "the button's label should show");
        var sheet = shot.At(Centred(0f, -5f, 440f, 270f), 0.05f, 0.6f);
        Assert.True(sheet.R > 200 && sheet.G > 200 && sheet.B > 180, $"the pop-up's light sheet should show, found {sheet}");
    }

    [NeedsDisplayFact]
    public void The_settings_panel_shows_the_link_buttons_the_build_sets()
    {
        const string settings = """{ "privacyPolicyUri": "https://pages.example/privacy", "termsUri": "https://pages.example/terms" }""";
        using var shot = Screenshot.Take(LevelScreens.Level1Then(engine => engine.Objects.FindFirst<SettingsButtonSwitch>()!.OnClick()),
            Width, Height, settings);

        // The panel's bottom edge stands 261 below the centre (225, and the row of its note); the links sit 88 above it.
        float linksY = -261f + 88f + 25f;
        foreach (float x in new[] { -105f, 105f })
        {
            var button = Centred(x, linksY, 190f, 50f);
            var blue = shot.At(button, 0.04f, 0.5f);
            Assert.True(blue.B > 180 && blue.R < 110, $"a blue link button should show at {x}, found {blue}");
            Assert.True(shot.CountBright(button, 0.1f, 0.9f) > 100, $"the link button at {x} should carry its label");
        }
    }
}
