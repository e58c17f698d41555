using Harvester.Desktop.Rendering.UI;
using Harvester.Game;
using Harvester.Game.Developer;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;

namespace Harvester.Desktop.Tests.Layout;

/// <summary>
/// Every screen of the game, reached through its named moment of play, keeps the layout rule at the smallest
/// window the game allows and at 4K: no overlapping buttons, no clipped label. Headless: the UI tree is laid
/// out for the screen size and text is measured with the window's own font metrics.
/// </summary>
public class LayoutRuleTests
{
    private static readonly FontMetrics? Metrics = FontMetrics.Load();

    // The rewarded video is drawn by the window itself, not from the UI tree; tools/screenshots.sh shows it.
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in ScreenStates.All)
        {
            if (state.Name == "video") continue;
            data.Add(state.Name, 1024, 576);
            data.Add(state.Name, 3840, 2160);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_keeps_its_buttons_apart_and_its_labels_whole(string stateName, int width, int height)
    {
        using var data = new TemporaryDirectory();
        var engine = new Engine(new EngineOptions { Log = new MemoryLog(), Seed = 1, DataDirectory = data.Path });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        HarvesterGame.Install(engine, new GameSettings { ScreenState = stateName });
        var host = new HeadlessHost(engine, 0.02f) { FailOnComponentError = true };
        HarvesterGame.Boot(engine);
        host.Frames(150);

        Assert.True(BuildIndex.IsLevel(engine.ActiveSceneIndex), $"{stateName} should be in a level");
        var faults = new LayoutRule(Metrics).Check(engine);
        engine.Shutdown();
        Assert.True(faults.Count == 0, $"{stateName} at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// A modal sheet keeps clear of what stays in view round it, dimmed: the bonus pop-up of the map's title and
    /// close button, the no-connection panel of the first-launch drive hint.
    /// </summary>
    [Theory]
    [InlineData("map-bonus", "Coin Pop-Up/Sheet", "Map Screen/Title", 1024, 576)]
    [InlineData("map-bonus", "Coin Pop-Up/Sheet", "Map Screen/Title", 1280, 720)]
    [InlineData("map-bonus", "Coin Pop-Up/Sheet", "Map Screen/Close Button", 1280, 720)]
    [InlineData("map-bonus", "Coin Pop-Up/Sheet", "Map Screen/Close Button", 3840, 2160)]
    [InlineData("offline", "No Internet Panel/Sheet", "Start Animation", 1024, 576)]
    [InlineData("offline", "No Internet Panel/Sheet", "Start Animation", 1280, 720)]
    public void A_modal_sheet_stands_clear_of_what_it_dims(string stateName, string sheetPath, string otherPath, int width, int height)
    {
        using var data = new TemporaryDirectory();
        var engine = new Engine(new EngineOptions { Log = new MemoryLog(), Seed = 1, DataDirectory = data.Path });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        HarvesterGame.Install(engine, new GameSettings { ScreenState = stateName });
        var host = new HeadlessHost(engine, 0.02f) { FailOnComponentError = true };
        HarvesterGame.Boot(engine);
        host.Frames(150);

        var sheet = Find(engine, sheetPath);
        var other = Find(engine, otherPath);
        engine.Shutdown();
        Assert.True(sheet.Y >= other.YMax || other.Y >= sheet.YMax || sheet.X >= other.XMax || other.X >= sheet.XMax,
            $"{sheetPath} {sheet} overlaps {otherPath} {other} at {width}x{height}");
    }

    private static Harvester.Platform.UI.Rect Find(Engine engine, string path)
    {
        var names = path.Split('/');
        // The drive hint may have gone by then (headless, the first frames count as input): where it stands is enough.
        var o = engine.Objects.All.Where(x => x.Name == names[0] && x.IsAlive).OrderByDescending(x => x.ActiveInHierarchy).FirstOrDefault();
        Assert.True(o is not null, $"{names[0]} should be there");
        var t = o!.Transform;
        foreach (var name in names.Skip(1)) t = t.FindDescendant(name) ?? throw new Xunit.Sdk.XunitException($"no {name} in {path}");
        return t.SceneObject.GetComponent<Harvester.Platform.UI.RectTransform>()!.ScreenRect;
    }

    [Fact]
    public void The_font_metrics_are_those_of_the_window_font()
    {
        if (Metrics is null) return; // no system font: the window draws its pixel font, judged by the estimate
        var wide = Metrics.Measure("WWWW", 64f);
        var narrow = Metrics.Measure("iiii", 64f);
        Assert.True(wide.X > 2f * narrow.X, $"W should be far wider than i, found {wide.X} and {narrow.X}");
        Assert.Equal(2f * Metrics.Measure("Level", 30f).X, Metrics.Measure("Level", 60f).X, 0.01f);
        Assert.Equal(2f * 30f + 2f, Metrics.Measure("a\nb", 30f).Y);
    }
}
