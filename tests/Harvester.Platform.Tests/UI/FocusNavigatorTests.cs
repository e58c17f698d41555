/*
 * Drives the engine's FocusNavigator over a small built screen and checks which button holds the
 * focus after moves, tab steps, presses and changes to the screen. Each test builds its own Grid,
 * whose constructor runs one frame so that the focus has already settled on TopLeft. Later changes
 * to scopes or buttons are mostly followed by another frame before the focus is read. Clicks
 * records presses in order, which separates moving the focus from pressing a button.
 */
using System.Numerics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Platform.Tests.UI;

public class FocusNavigatorTests
{
    /// <summary>
    /// A screen with a 2 x 2 grid of buttons and a wide button below (a shop: cards and continue), on a canvas
    /// one unit per pixel.
    /// </summary>
    private sealed class Grid
    {
        public readonly TestWorld World;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();
        public FocusScope Scope = null!;
        public SceneObject Root = null!;

        public Grid()
        {
            // The order matters here: Root must exist before Add parents buttons to it, and
            // Continue must be in Buttons before it becomes the back button. The buttons' creation
            // order is also their sibling order, which the tab order tests rely on.
            World = new TestWorld(engine =>
            {
                var canvas = engine.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                Root = Element(engine, canvas, "Screen", new Vector2(640f, 360f), new Vector2(1280f, 720f), raycast: true);
                Scope = Root.AddComponent<FocusScope>();
                Add(engine, "TopLeft", new Vector2(-150f, 100f));
                Add(engine, "TopRight", new Vector2(150f, 100f));
                Add(engine, "BottomLeft", new Vector2(-150f, -20f));
                Add(engine, "BottomRight", new Vector2(150f, -20f));
                Add(engine, "Continue", new Vector2(0f, -160f), new Vector2(400f, 60f));
                Scope.BackButton = Buttons["Continue"];
            });
            // The navigator picks up the new scope during a frame; without this one the tests
            // would start with no settled focus.
            World.Frames(1);
        }

        public FocusNavigator Focus => World.Engine.Ui.Focus;

        public string? Focused => Focus.Focused?.Name;

        private void Add(Engine engine, string name, Vector2 offset, Vector2? size = null)
        {
            var o = Element(engine, Root, name, offset, size ?? new Vector2(200f, 100f), raycast: true);
            var button = o.AddComponent<Button>();
            // The handler stays first on the button, so a press is recorded before handlers added
            // later by a test run.
            button.AddClickHandler(() => Clicks.Add(name));
            Buttons[name] = button;
        }
    }

    private static SceneObject Element(Engine engine, SceneObject parent, string name, Vector2 offset, Vector2 size, bool raycast)
    {
        var o = engine.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // Under a parent with a RectTransform the offset counts from the parent's centre,
        // otherwise from anchor zero. That is why Screen is placed at (640, 360), half its size,
        // while the buttons use small offsets of either sign.
        rt.Anchor(parent.GetComponent<RectTransform>() is null ? Vector2.Zero : new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        o.AddComponent<Image>().RaycastTarget = raycast;
        return o;
    }

    [Fact]
    public void The_focus_starts_on_the_first_button_and_moves_by_rows_and_columns()
    {
        var g = new Grid();
        Assert.Same(g.Scope, g.Focus.Scope);
        Assert.Equal("TopLeft", g.Focused);
        // Continue is centred at x 0, equally far from BottomLeft at -150 and BottomRight at 150.
        // Having come down from BottomLeft, the move up is expected to return there.
        var moves = new (FocusDirection Direction, string Expected)[]
        {
            (FocusDirection.Right, "TopRight"),
            (FocusDirection.Down, "BottomRight"),
            (FocusDirection.Left, "BottomLeft"),
            (FocusDirection.Down, "Continue"),
            (FocusDirection.Up, "BottomLeft"),
            (FocusDirection.Up, "TopLeft"),
        };
        foreach (var (direction, expected) in moves)
        {
            Assert.True(g.Focus.Move(direction));
            Assert.Equal(expected, g.Focused);
        }
        Assert.False(g.Focus.Move(FocusDirection.Up)); // nothing above: the focus stays
        Assert.Equal("TopLeft", g.Focused);
    }

    [Fact]
    public void Tab_order_follows_the_screen_and_wraps_both_ways()
    {
        var g = new Grid();
        // TopLeft is first in the order, so one step back wraps to the last button, Continue.
        g.Focus.Step(-1);
        Assert.Equal("Continue", g.Focused);
        g.Focus.Step(1);
        Assert.Equal("TopLeft", g.Focused);
        g.Focus.Step(1);
        Assert.Equal("TopRight", g.Focused);
    }

    [Fact]
    public void Submit_presses_the_focused_button_and_back_presses_the_scope_back_button()
    {
        var g = new Grid();
        g.Focus.Move(FocusDirection.Right);
        Assert.True(g.Focus.Submit());
        // The focus is still on TopRight, so the second recorded click shows that Back presses the
        // scope's button and not the focused one.
        Assert.True(g.Focus.Back());
        Assert.Equal(["TopRight", "Continue"], g.Clicks);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_covered_or_kept_from_the_keys_are_skipped()
    {
        var g = new Grid();
        g.Buttons["TopRight"].Interactable = false;
        g.Buttons["BottomLeft"].Navigable = false;
        // A cover laid over a button takes its presses, so it takes it out of the focus's reach too.
        Element(g.World.Engine, g.Root, "Cover", new Vector2(150f, -20f), new Vector2(220f, 120f), raycast: true);
        var reachable = new List<Button>();
        g.Focus.GetButtons(reachable);
        Assert.Equal(["TopLeft", "Continue"], reachable.Select(b => b.Name));

        Assert.Equal("TopLeft", g.Focused);
        // BottomLeft is directly below but not navigable, so the move passes over it to Continue.
        g.Focus.Move(FocusDirection.Down);
        Assert.Equal("Continue", g.Focused);
        // The focused button going out of play hands the focus on at the next frame.
        g.Buttons["Continue"].SceneObject.SetActive(false);
        g.World.Frames(1);
        Assert.Equal("TopLeft", g.Focused);
    }

    [Fact]
    public void A_button_going_out_of_play_hands_the_focus_along_its_row_and_a_press_that_frame_hits_nothing()
    {
        var g = new Grid();
        g.Focus.Move(FocusDirection.Down);
        Assert.Equal("BottomLeft", g.Focused);
        // A step button at its end (volume at 0%) turns itself off as it is pressed.
        g.Buttons["BottomLeft"].AddClickHandler(() => g.Buttons["BottomLeft"].Interactable = false);
        // No frame runs between this press and the next, so the second one meets the handover
        // itself: it returns false and records no click, yet the focus is already on BottomRight.
        Assert.True(g.Focus.Submit());
        // The press that lands as the focus is handed on was meant for the lost button.
        Assert.False(g.Focus.Submit());
        Assert.Equal("BottomRight", g.Focused);
        Assert.Equal(["BottomLeft"], g.Clicks);
        // Once a frame has passed, the new button accepts presses.
        g.World.Frames(1);
        Assert.True(g.Focus.Submit());
        Assert.Equal(["BottomLeft", "BottomRight"], g.Clicks);

        // Alone in its row, the lost button leaves the focus to the screen's start.
        g.Buttons["BottomRight"].Interactable = false;
        // Both buttons of the bottom row are off by now, so Continue is the one button left below.
        g.Focus.Move(FocusDirection.Down);
        Assert.Equal("Continue", g.Focused);
        g.Buttons["Continue"].Interactable = false;
        g.World.Frames(1);
        Assert.Equal("TopLeft", g.Focused);
    }

    [Fact]
    public void Tab_reads_a_row_then_reaches_a_corner_close_button_last()
    {
        var g = new Grid();
        // A panel built with its close button between the row's two choices.
        var close = Element(g.World.Engine, g.Root, "Close", new Vector2(560f, 300f), new Vector2(44f, 44f), raycast: true);
        // Index 1 puts Close between TopLeft and TopRight among the siblings, although it is drawn
        // in the top right corner.
        close.Transform.SetSiblingIndex(1);
        g.Scope.BackButton = close.AddComponent<Button>();
        var order = new List<Button>();
        g.Focus.GetButtons(order);
        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "BottomRight", "Continue", "Close"], order.Select(b => b.Name));

        // A back button sharing its row with another keeps its place in the row.
        g.Scope.BackButton = g.Buttons["BottomLeft"];
        order.Clear();
        g.Focus.GetButtons(order);
        // No longer the back button, Close returns to its sibling place, second. BottomLeft is now
        // the back button but shares its row with BottomRight, so it isn't moved to the end.
        Assert.Equal(["TopLeft", "Close", "TopRight", "BottomLeft", "BottomRight", "Continue"], order.Select(b => b.Name));
    }

    [Fact]
    public void A_screen_over_another_takes_the_focus_and_gives_it_back_where_it_was()
    {
        var g = new Grid();
        // Moving off TopLeft first lets the last assertion tell a remembered focus from one that
        // starts over.
        g.Focus.Move(FocusDirection.Right);
        var engine = g.World.Engine;
        var overlay = Element(engine, g.Root, "Dialog", Vector2.Zero, new Vector2(400f, 300f), raycast: true);
        var dialogScope = overlay.AddComponent<FocusScope>();
        var ok = Element(engine, overlay, "Ok", Vector2.Zero, new Vector2(120f, 60f), raycast: true).AddComponent<Button>();
        dialogScope.DefaultButton = ok;
        g.World.Frames(1);
        Assert.Same(dialogScope, g.Focus.Scope);
        Assert.Equal("Ok", g.Focused);

        overlay.SetActive(false);
        g.World.Frames(1);
        Assert.Equal("TopRight", g.Focused);
    }

    [Fact]
    public void An_overlay_of_play_stays_below_a_menu_screen_drawn_before_it()
    {
        var g = new Grid();
        var engine = g.World.Engine;
        var canvas = g.Root.Parent!;
        // Offer is created after Screen under the same canvas, so it is drawn later. Its layer
        // must outweigh that order for the menu to keep the focus.
        var offer = Element(engine, canvas, "Offer", new Vector2(640f, 60f), new Vector2(300f, 80f), raycast: true);
        offer.AddComponent<FocusScope>().Layer = FocusScope.OverlayLayer;
        Element(engine, offer, "Take", Vector2.Zero, new Vector2(100f, 50f), raycast: true).AddComponent<Button>();
        g.World.Frames(1);
        Assert.Same(g.Scope, g.Focus.Scope);
        g.Root.SetActive(false);
        g.World.Frames(1);
        Assert.Equal("Take", g.Focused);
    }

    [Fact]
    public void A_scope_on_request_takes_the_focus_only_when_stepped_into_and_back_leaves_it()
    {
        var g = new Grid();
        g.Scope.OnRequest = true;
        // With a back button set, Back would have a button to press; without one it leaves the
        // scope.
        g.Scope.BackButton = null;
        g.World.Frames(1);
        Assert.Null(g.Focus.Scope);
        Assert.False(g.Focus.Move(FocusDirection.Right));
        Assert.False(g.Focus.Submit());

        Assert.True(g.Focus.Step(1));
        Assert.Equal("TopLeft", g.Focused);
        Assert.True(g.Focus.Back());
        Assert.Null(g.Focused);
        Assert.False(g.Focus.Back()); // now back is the game's
        // Stepping in backwards enters at the last button, as stepping in forwards enters at the
        // first.
        Assert.True(g.Focus.Step(-1));
        Assert.Equal("Continue", g.Focused);
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void A_pointer_press_moves_the_focus_to_the_pressed_button()
    {
        var g = new Grid();
        var mouse = g.World.Engine.Input.Mouse;
        mouse.SetPosition(g.Buttons["BottomRight"].SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        // The button is pressed and not released, so the focus must follow the press without
        // waiting for a full click.
        mouse.SetButton("leftButton", true);
        g.World.Frames(1);
        Assert.Equal("BottomRight", g.Focused);
    }

    [Fact]
    public void A_receiver_hears_when_the_player_moves_the_focus_onto_its_button_not_when_a_screen_opens()
    {
        var g = new Grid();
        // TopLeft has held the focus since the Grid was built. Moving right and then left brings
        // one arrival on each button, hence a count of 1 for both.
        var heard = g.Buttons["TopLeft"].SceneObject.AddComponent<Heard>();
        var right = g.Buttons["TopRight"].SceneObject.AddComponent<Heard>();
        g.Focus.Move(FocusDirection.Right);
        g.Focus.Move(FocusDirection.Left);
        Assert.Equal(1, heard.Count);
        Assert.Equal(1, right.Count);
    }

    private sealed class Heard : Component, IFocusReceiver
    {
        public int Count;
        public void OnFocused() => Count++;
    }
}
