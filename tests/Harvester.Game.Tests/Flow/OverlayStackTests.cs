using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Menus;
using Harvester.Game.PowerUps;
using Harvester.Game.Vehicle;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Flow;

/// <summary>Panels of play and the screens over them: drawn in the order they opened, the pause sheet over all of play.</summary>
public class OverlayStackTests
{
    private static (GameWorld World, PadAndKeys Keys) Level()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.Frames(2);
        return (world, new PadAndKeys(world));
    }

    private static void OpenLocalMarket(GameWorld world)
    {
        var e = world.Engine;
        e.Objects.FindFirst<VehicleController>()!.Transform.Position = e.Objects.FindByName("Local Market Zone")!.Transform.Position;
        world.Frames(3);
        Assert.True(e.Objects.FindByName(LocalMarket.MenuName) is { ActiveInHierarchy: true });
    }

    /// <summary>Shows a power-up's offer as its drop does when the harvester reaches it (the drop may lie far from the market).</summary>
    private static SceneObject OpenPowerUpOffer(GameWorld world)
    {
        var panel = world.Engine.Game.LevelParts!.Hud.PowerUpOffers.GetChild(PowerUpType.Magnet);
        panel.SetActive(true);
        world.Frames(1);
        Assert.True(panel.ActiveInHierarchy);
        return panel;
    }

    /// <summary>Where a press at the centre of <paramref name="o"/> lands.</summary>
    private static bool PressLandsOn(GameWorld world, SceneObject o)
    {
        var hit = world.Engine.Ui.Raycast(o.GetComponent<RectTransform>()!.ScreenRect.Center);
        for (var p = hit?.SceneObject; p is not null; p = p.Parent) if (ReferenceEquals(p, o)) return true;
        return false;
    }

    [Fact]
    public void The_pause_sheet_covers_the_local_market_offer_which_takes_no_press_or_key_meanwhile()
    {
        var (world, keys) = Level();
        OpenLocalMarket(world);
        var free = world.Engine.Objects.FindByName("Free Button")!;
        Assert.True(PressLandsOn(world, free));

        keys.Key("escape");
        Assert.Equal(MenuScreen.Pause, world.Engine.Objects.FindFirst<MenuManager>()!.CurrentState);

        var quit = world.Engine.Objects.FindByName("Quit Button")!;
        Assert.True(PressLandsOn(world, quit), "Quit is covered");
        Assert.False(PressLandsOn(world, free), "the market's offer takes presses under the pause sheet");
        // A click where the offer's button shows, and the keys: nothing opens the market.
        var mouse = world.Engine.Input.Mouse;
        mouse.SetPosition(free.GetComponent<RectTransform>()!.ScreenRect.Center);
        mouse.SetButton("leftButton", true);
        world.Frames(1);
        mouse.SetButton("leftButton", false);
        world.Frames(1);
        var seen = new HashSet<string>();
        for (int i = 0; i < 6; i++)
        {
            keys.Key("tab");
            seen.Add(keys.Focused!);
        }
        Assert.Equal(["Pause Settings Button", "Quit Button", "Resume Button"], seen.Order());
        keys.Key("downArrow");
        keys.Key("downArrow");
        keys.Key("downArrow");
        Assert.Equal("Quit Button", keys.Focused);
        Assert.False(world.Engine.Objects.FindFirst<LocalMarket>()!.ShopPermanentOpen);

        // Back to play, the offer is on top again and answers.
        keys.Key("escape");
        Assert.True(PressLandsOn(world, free));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Panels_of_play_stack_in_the_order_they_opened(bool marketFirst)
    {
        var (world, _) = Level();
        SceneObject first, second;
        if (marketFirst)
        {
            OpenLocalMarket(world);
            first = world.Engine.Objects.FindByName(LocalMarket.MenuName)!;
            second = OpenPowerUpOffer(world);
        }
        else
        {
            first = OpenPowerUpOffer(world);
            OpenLocalMarket(world);
            second = world.Engine.Objects.FindByName(LocalMarket.MenuName)!;
        }
        Assert.True(first.ActiveInHierarchy && second.ActiveInHierarchy);
        Assert.True(DrawnAfter(second, first), "the panel opened last is drawn under the one before");
        Assert.Same(second, world.Engine.Ui.Focus.Scope?.SceneObject);
    }

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/>: its path of sibling places from the root comes later.</summary>
    private static bool DrawnAfter(SceneObject a, SceneObject b)
    {
        static List<int> Path(SceneObject o)
        {
            var path = new List<int>();
            for (var p = o; p is not null; p = p.Parent) path.Insert(0, p.Transform.GetSiblingIndex());
            return path;
        }
        var pa = Path(a);
        var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++) if (pa[i] != pb[i]) return pa[i] > pb[i];
        return pa.Count > pb.Count;
    }
}
