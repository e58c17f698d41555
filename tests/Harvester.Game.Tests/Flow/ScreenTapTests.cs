/*
 * Clicks on-screen buttons with the mouse in a running level and checks which menu screen opens.
 * The pointer is put on the button a frame before the press.
 */
using Harvester.Game.Flow;
using Harvester.Game.Menus;

namespace Harvester.Game.Tests.Flow;

public class ScreenTapTests
{
    [Theory]
    [InlineData("Pause Button", MenuScreen.Pause)]
    [InlineData("Map Button", MenuScreen.Map)]
    public void A_tap_pressed_and_released_inside_one_frame_clicks_the_button(string button, MenuScreen screen)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.Frames(1);
        var menus = world.Engine.Objects.FindFirst<MenuManager>()!;
        var rect = world.Engine.Objects.FindByName(button)!.GetComponent<Harvester.Platform.UI.RectTransform>()!.ScreenRect;
        var mouse = world.Engine.Input.Mouse;
        mouse.SetPosition(rect.Center);
        world.Frames(1);

        // No frame runs between press and release, so code that looked only at the button's
        // present state would miss the tap.
        mouse.SetButton("leftButton", true);
        mouse.SetButton("leftButton", false);
        world.Frames(2);

        Assert.Equal(screen, menus.CurrentState);
    }
}
