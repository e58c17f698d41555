using System.Numerics;
using Harvester.Desktop.Services.Ads;
using Harvester.Platform.Input;
using Harvester.Platform.UI;

namespace Harvester.Desktop.Tests.Services;

public class AdInputGateTests
{
    private const string Left = "<Mouse>/leftButton";

    /// <summary>A game screen that is one big button, driven by scripted input through the gate.</summary>
    private sealed class GatedScreen : IDisposable
    {
        public GatedScreen()
        {
            World = new ServicesWorld();
            Ads = World.Services.Ads;
            var engine = World.Engine;
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var o = engine.CreateObject("Big Button", canvas);
            o.AddComponent<RectTransform>().Stretch();
            o.AddComponent<Image>().RaycastTarget = true;
            o.AddComponent<Button>().AddClickHandler(() => Clicks++);

            Script = new ScriptedInputBackend(engine.Input);
            Script.Set("<Mouse>/position", new Vector2(640, 360));
            // The gate takes the place of the engine's backend and wraps the script. Held is
            // passed as a lambda so that a test can change it after the gate is built.
            engine.InputBackend = new AdInputGate(engine, Script, Ads, () => Held);

            Ads.Start("k");
            // Runs just past the loading time, so a video is ready when a test asks for one.
            World.RunFor(LocalAdService.LoadSeconds + 0.1);
        }

        public ServicesWorld World { get; }
        public LocalAdService Ads { get; }
        public ScriptedInputBackend Script { get; }
        public int Clicks { get; private set; }
        public bool Held { get; set; }

        public void Click()
        {
            // Frames must run between press and release, or the button would be up again before
            // the game saw it go down.
            Script.Hold(Left);
            World.Frames(2);
            Script.Release(Left);
            World.Frames(2);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Without_a_video_the_game_gets_its_clicks()
    {
        using var screen = new GatedScreen();

        screen.Click();

        Assert.Equal(1, screen.Clicks);
    }

    [Fact]
    public void Clicks_and_keys_during_the_video_never_reach_the_game()
    {
        using var screen = new GatedScreen();
        screen.Ads.ShowRewardedVideo("coin");
        screen.World.Frames(1);

        screen.Click();
        screen.Script.Hold("<Keyboard>/w");
        screen.World.Frames(3);

        Assert.Equal(0, screen.Clicks);
        Assert.False(screen.World.Engine.Input.Keyboard["w"].IsPressed);
        // A script (the autoplay bot in a window) is held back whole: it is not made to write into the video's input.
        Assert.DoesNotContain(screen.World.Log.Lines, l => l.Level == "error");
    }

    [Fact]
    public void A_press_begun_before_the_video_is_forgotten_rather_than_clicked()
    {
        using var screen = new GatedScreen();
        screen.Script.Hold(Left).Hold("<Keyboard>/w");
        screen.World.Frames(2);
        // Proves that the press did reach the game first; without this the checks for a released
        // key below would pass trivially.
        Assert.True(screen.World.Engine.Input.Keyboard["w"].IsPressed);

        screen.Ads.ShowRewardedVideo("coin");
        screen.World.Frames(2);
        Assert.False(screen.World.Engine.Input.Keyboard["w"].IsPressed);
        Assert.False(screen.World.Engine.Input.Mouse.LeftButton.IsPressed);
        // The release falls inside the video, which then runs out by itself. The game must not
        // pair it with the earlier press and count a click.
        screen.Script.Release(Left);
        screen.World.RunFor(LocalAdService.VideoSeconds + 0.1);

        Assert.False(screen.Ads.IsShowing);
        Assert.Equal(0, screen.Clicks);
    }

    [Fact]
    public void What_is_still_held_when_the_video_closes_waits_to_be_let_go_before_the_game_gets_input_again()
    {
        using var screen = new GatedScreen();
        screen.Ads.ShowRewardedVideo("coin");
        screen.World.Frames(10);

        // The close button's press: held on the overlay, released after the video has gone.
        screen.Held = true;
        screen.Script.Hold(Left);
        screen.Ads.RequestClose();
        // The video has gone after these frames, but the script still holds the button and Held is
        // still true, so the game must see no press.
        screen.World.Frames(5);
        Assert.False(screen.Ads.IsShowing);
        Assert.False(screen.World.Engine.Input.Mouse.LeftButton.IsPressed);
        screen.Held = false;
        screen.Script.Release(Left);
        screen.World.Frames(2);
        Assert.Equal(0, screen.Clicks);

        // A fresh click must get through, which rules out a gate that simply stays shut after a
        // video.
        screen.Click();
        Assert.Equal(1, screen.Clicks);
    }
}
