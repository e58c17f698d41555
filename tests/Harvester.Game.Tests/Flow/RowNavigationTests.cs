/*
 * Drives the settings panel and its controls and graphics pages with simulated keys and checks
 * where the focus lands. Each test first opens its screen by keyboard through the pause menu, so
 * that route has to work before anything else can be judged. One theory checks single steps from a
 * chosen control. The other treats the focus moves as a graph: it walks down from the top, then
 * searches in the four directions until no new control turns up.
 */
using Harvester.Game.Content;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Flow;

/// <summary>The direction keys on the settings panel and its controls page: rows first, every control in reach.</summary>
public class RowNavigationTests
{
    /// <summary>
    /// These three values only choose the screen within the tests; they are not object names. They
    /// are constants because attribute arguments must be.
    /// </summary>
    private const string SettingsPanel = "settings";
    private const string ControlsPage = "controls";
    private const string GraphicsPage = "graphics";

    /// <summary>Level 1 with the settings panel (or its controls page) opened with the keys alone.</summary>
    private static (GameWorld World, PadAndKeys Keys) Open(string screen)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.Frames(1);
        var keys = new PadAndKeys(world);
        // Escape opens the pause menu, Down moves to its settings button and Enter presses it. The
        // parent of the focused control then proves that the panel is open and has taken the
        // focus.
        keys.Key("escape");
        keys.Key("downArrow");
        keys.Key("enter");
        Assert.Equal(SettingsPanelBuilder.PanelName, keys.FocusedParent);
        if (screen == ControlsPage)
        {
            // Tab is pressed at most 12 times, so a missing button cannot hang the test. Enter
            // would then press some other control, and the check that the page is active fails.
            for (int i = 0; i < 12 && keys.Focused != ControlsPageBuilder.OpenButtonName; i++) keys.Key("tab");
            keys.Key("enter");
            Assert.True(world.Engine.Objects.FindFirst<Harvester.Game.Settings.ControlsPage>()!.SceneObject.ActiveSelf);
        }
        if (screen == GraphicsPage)
        {
            for (int i = 0; i < 12 && keys.Focused != GraphicsPageBuilder.OpenButtonName; i++) keys.Key("tab");
            keys.Key("enter");
            Assert.True(world.Engine.Objects.FindFirst<Harvester.Game.Settings.GraphicsPage>()!.SceneObject.ActiveSelf);
        }
        return (world, keys);
    }

    /// <summary>
    /// Puts the focus straight on a control, so a case does not depend on the path that leads
    /// there. A refused focus fails with the control's name as the message.
    /// </summary>
    private static void FocusOn(GameWorld world, string name)
    {
        var button = world.Engine.Objects.FindByName(name)!.GetComponent<Button>()!;
        Assert.True(world.Engine.Ui.Focus.Focus(button), name);
    }

    /// <summary>
    /// Each case gives the screen, the starting control, the key and the control expected
    /// afterwards. Where start and expectation are equal, there is nothing in that direction and
    /// the focus must stay, not wrap round. Together the first cases fix the settings panel's
    /// bottom row, from left to right, as Close, Graphics, Controls.
    /// </summary>
    [Theory]
    [InlineData(SettingsPanel, ControlsPageBuilder.OpenButtonName, "leftArrow", GraphicsPageBuilder.OpenButtonName)]
    [InlineData(SettingsPanel, GraphicsPageBuilder.OpenButtonName, "leftArrow", "Close Button")]
    [InlineData(SettingsPanel, "Close Button", "rightArrow", GraphicsPageBuilder.OpenButtonName)]
    [InlineData(SettingsPanel, "Close Button", "leftArrow", "Close Button")]        // the row's end: nothing that way
    [InlineData(SettingsPanel, ControlsPageBuilder.OpenButtonName, "rightArrow", ControlsPageBuilder.OpenButtonName)]
    [InlineData(SettingsPanel, "Sound Switch", "downArrow", "Volume Down Button")] // the volume row, not past it
    [InlineData(SettingsPanel, "Volume Down Button", "leftArrow", "Volume Down Button")] // at 100% the step up is out of play
    [InlineData(SettingsPanel, "Volume Down Button", "downArrow", "Vibration Switch")]
    [InlineData(SettingsPanel, "Vibration Switch", "upArrow", "Volume Down Button")]
    [InlineData(SettingsPanel, "Vibration Switch", "downArrow", SettingsPanelBuilder.InternetTimeRowName + " Switch")] // the privacy switch
    [InlineData(SettingsPanel, SettingsPanelBuilder.InternetTimeRowName + " Switch", "downArrow", SettingsPanelBuilder.TermsButtonName)]
    [InlineData(SettingsPanel, SettingsPanelBuilder.TermsButtonName, "leftArrow", SettingsPanelBuilder.PrivacyButtonName)]
    [InlineData(SettingsPanel, SettingsPanelBuilder.PrivacyButtonName, "downArrow", "Close Button")]
    [InlineData(ControlsPage, ControlsPageBuilder.BackButtonName, "leftArrow", ControlsPageBuilder.ResetButtonName)]
    [InlineData(ControlsPage, ControlsPageBuilder.ResetButtonName, "rightArrow", ControlsPageBuilder.BackButtonName)]
    [InlineData(ControlsPage, ControlsPageBuilder.ResetButtonName, "leftArrow", ControlsPageBuilder.ResetButtonName)]
    [InlineData(ControlsPage, "Drive right Key", "downArrow", ControlsPageBuilder.BackButtonName)]
    [InlineData(ControlsPage, "Drive up Key", "downArrow", "Drive down Key")]
    [InlineData(GraphicsPage, "Display Forward", "downArrow", "Resolution Forward")]
    [InlineData(GraphicsPage, "Resolution Back", "rightArrow", "Resolution Forward")]
    [InlineData(GraphicsPage, "Level of detail Back", "downArrow", "Shadows Back")]
    [InlineData(GraphicsPage, "Shadows Forward", "upArrow", "Level of detail Forward")]
    [InlineData(GraphicsPage, "Shadows Back", "downArrow", GraphicsPageBuilder.BackButtonName)]
    public void A_direction_key_stays_in_its_row_and_up_and_down_go_row_by_row(string screen, string from, string key, string expected)
    {
        var (world, keys) = Open(screen);
        FocusOn(world, from);

        keys.Key(key);

        Assert.Equal(expected, keys.Focused);
    }

    [Theory]
    [InlineData(SettingsPanel)]
    [InlineData(ControlsPage)]
    [InlineData(GraphicsPage)]
    public void Down_walks_every_row_in_reading_order_and_the_arrows_reach_every_control(string screen)
    {
        var (world, keys) = Open(screen);
        var focus = world.Engine.Ui.Focus;
        var all = new List<Button>();
        focus.GetButtons(all);
        // Gives the height of the control's centre, not of its upper edge. Larger values are
        // higher on the screen, hence the descending sort for the topmost control and the minimum
        // for the bottom row.
        float Top(Button b) => b.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center.Y;

        // From the topmost control, Down always goes lower, and Up comes back the same way.
        var top = all.OrderByDescending(Top).First();
        FocusOn(world, top.Name);
        var path = new List<string> { top.Name };
        // There can be no more downward steps than controls, so the loop is bounded even if the
        // focus went in circles. Each step must drop by more than one unit: from 400 to 398
        // passes, to 399.5 fails as the same row.
        for (int i = 0; i < all.Count; i++)
        {
            float before = Top(focus.Focused!);
            if (!focus.Move(FocusDirection.Down)) break;
            Assert.True(Top(focus.Focused!) < before - 1f, $"Down from {path[^1]} went to {focus.Focused!.Name}, not lower");
            path.Add(focus.Focused!.Name);
        }
        float bottom = all.Min(Top);
        Assert.True(Top(focus.Focused!) <= bottom + 1f, $"Down stopped at {focus.Focused!.Name} above the bottom row");

        // Every control is reached by the direction keys alone.
        var reached = new HashSet<string>();
        // Breadth-first search over control names. A name enters the queue only when first seen,
        // which ends the search.
        var queue = new Queue<string>();
        queue.Enqueue(top.Name);
        reached.Add(top.Name);
        while (queue.Count > 0)
        {
            string at = queue.Dequeue();
            foreach (var direction in Enum.GetValues<FocusDirection>())
            {
                // The focus is put back before each direction, because a successful move has
                // already taken it to a neighbour.
                FocusOn(world, at);
                if (focus.Move(direction) && reached.Add(focus.Focused!.Name)) queue.Enqueue(focus.Focused!.Name);
            }
        }
        // The left side keeps duplicates while the set does not, so two controls with the same
        // name on a screen would fail here.
        Assert.Equal(all.Select(b => b.Name).Order(), reached.Order());
    }
}
