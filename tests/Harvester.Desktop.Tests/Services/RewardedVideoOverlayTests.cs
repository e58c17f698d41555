/*
 * Plays a rewarded video in a real window and checks what is drawn, what is allocated and how
 * input closes it. Helper components do the work from inside the frame loop: VideoRequester starts
 * the ads and asks for one video, and Tapper sends a key or click through xdotool while it shows.
 * The helpers record frame numbers and flags in properties, which the tests read after the
 * application's Run has returned. Both tests need a display.
 */
using System.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;
using Harvester.Desktop.Tests.Window;
using Harvester.Platform.Scenes;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Services;

/// <summary>The rewarded video drawn by the window host over the scene.</summary>
[Collection(WindowCollection.Name)]
public class RewardedVideoOverlayTests
{
    /// <summary>
    /// Passed to the application as its window size and also used to work out sample points and the
    /// click position, so the two must stay in step.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>Starts the ad service and asks for a video as soon as one is loaded, as the game's ads manager does.</summary>
    private sealed class VideoRequester : Component
    {
        /// <summary>
        /// Keeps the run to a single request, even if another video becomes available after the
        /// first one closes.
        /// </summary>
        private bool asked;

        /// <summary>
        /// Overwritten on each frame, so after the run it holds the scale of the last one; -1 means
        /// that no frame ran.
        /// </summary>
        public float TimeScaleAtEnd { get; private set; } = -1;

        protected override void FirstFrame()
        {
            Engine.Services.Ads.Start("test");
            // The expected time scale of 0 depends on this setting.
            Engine.Services.Ads.SetPauseGame(true);
        }

        protected override void Frame()
        {
            TimeScaleAtEnd = Engine.Time.TimeScale;
            if (asked || !Engine.Services.Ads.IsRewardedVideoAvailable) return;
            asked = true;
            Engine.Services.Ads.ShowRewardedVideo("coin");
        }
    }

    [NeedsDisplayFact]
    public void The_video_covers_the_scene_with_its_clip_bar_and_countdown_without_allocating()
    {
        using var temp = new TemporaryDirectory();
        string shot = temp.File("video.png");
        VideoRequester? requester = null;
        AllocationProbe? probe = null;
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                ShowcaseScene.Boot(engine);
                requester = engine.CreateObject("Requester").AddComponent<VideoRequester>();
                // Frames while the video is on screen (it appears about one second in).
                probe = engine.CreateObject("Allocation Probe").AddComponent<AllocationProbe>();
                // The measured span starts after the video has appeared and ends before the run's
                // 160 frames are over, so neither the opening nor the closing screenshot counts.
                probe.FromFrame = 100;
                probe.ToFrame = 150;
            },
        };
        var error = new StringWriter();

        int code = app.Run(["--screenshot", shot, "--frames", "160", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", temp.Path],
            TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        // Zero at the last frame shows that the video was still up and holding the game paused
        // when the run ended.
        Assert.Equal(0f, requester!.TimeScaleAtEnd);
        Assert.Equal(0L, probe!.AllocatedBytes);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The clip's sky, its field, and the dark bar with the title across the top.
            var sky = Pixel(image, Width / 20, (int)(Height * 0.3f));
            Assert.True(sky.B > 200 && sky.G > 170 && sky.R < 190, $"the clip's sky should be light blue, is {sky}");
            // Both samples lie near the left edge at x 32: the sky at y 108 and the field at y
            // 237. The checks compare channels loosely, so small changes of shade still pass.
            var field = Pixel(image, Width / 20, (int)(Height * 0.66f));
            Assert.True(field.G > field.R + 30 && field.G > field.B + 50, $"the clip's field should be green, is {field}");
            var bar = Pixel(image, Width / 2, 3);
            Assert.True(bar.R < 70 && bar.G < 90 && bar.B < 110, $"the top bar should be dark, is {bar}");
            // Counts gold pixels along one row, y 336 (334.8 + 2, cut to a whole number). More
            // than 20 of 640 shows that the bar has begun to fill, without fixing how far.
            int bright = 0;
            for (int x = 0; x < Width; x++)
            {
                var p = Pixel(image, x, (int)(Height * 0.93f + 2));
                if (p.R > 200 && p.G > 160 && p.B < 120) bright++;
            }
            Assert.True(bright > 20, $"the progress bar should be partly gold: {bright} gold pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Once the video has been on screen a while, taps through the X server (Esc, or a click on the close
    /// button): down and up before the next frame.</summary>
    private sealed class Tapper(bool clickClose) : Component
    {
        private int framesShown;

        /// <summary>
        /// Stays at -1 until the input has been sent, which is how the test tells that the video
        /// never showed.
        /// </summary>
        public int TappedAtFrame { get; private set; } = -1;
        public int ClosedAtFrame { get; private set; } = -1;
        public bool Rewarded { get; private set; }
        public string? Failure { get; private set; }
        private int frame;
        private bool showing;

        protected override void FirstFrame()
        {
            Engine.Services.Ads.RewardedVideoOpened += _ => showing = true;
            // The frame number is the one last counted by Frame, so a close raised before this
            // component's next Frame still carries the number of the tap's frame.
            Engine.Services.Ads.RewardedVideoClosed += _ => { showing = false; ClosedAtFrame = frame; };
            Engine.Services.Ads.RewardedVideoRewarded += (_, _) => Rewarded = true;
        }

        protected override void Frame()
        {
            frame++;
            // The counter stands last in the condition, so it rises only while the video shows and
            // nothing has been sent. Shown frames 1 to 19 return here and the 20th goes on.
            if (!showing || TappedAtFrame >= 0 || ++framesShown < 20) return;
            var window = Raylib.GetWindowPosition();
            var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
            // The close button sits in the middle of the right end of the top bar (9% of the height).
            int barHeight = (int)(Height * 0.09f);
            // At 640 by 360 the bar is 32 pixels high, so the close button is hit at (624, 16).
            // The Esc case uses the centre, (320, 180), away from the button, so only the key can
            // close the video.
            var (x, y) = clickClose ? (Width - barHeight / 2, barHeight / 2) : (Width / 2, Height / 2);
            // Raylib reports the window's position on the screen and xdotool moves the pointer in
            // screen coordinates, hence the sums.
            string[] args = clickClose
                ? ["mousemove", ((int)window.X + x).ToString(), ((int)window.Y + y).ToString(), "click", "1"]
                : ["mousemove", ((int)window.X + x).ToString(), ((int)window.Y + y).ToString(), "key", "--delay", "0", "Escape"];
            foreach (var a in args) start.ArgumentList.Add(a);
            using var xdotool = Process.Start(start)!;
            // The frame loop waits here, so the press and the release both reach the window before its next frame.
            if (!xdotool.WaitForExit(20_000)) Failure = "xdotool did not finish";
            else if (xdotool.ExitCode != 0) Failure = "xdotool failed: " + xdotool.StandardError.ReadToEnd();
            // Set after a failure too, so there is one attempt and the test reports Failure
            // instead of trying again each frame.
            TappedAtFrame = frame;
        }
    }

    [NeedsDisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_esc_tap_or_a_close_click_pressed_and_released_inside_one_frame_closes_the_video_early(bool clickClose)
    {
        using var temp = new TemporaryDirectory();
        Tapper? tapper = null;
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                ShowcaseScene.Boot(engine);
                engine.CreateObject("Requester").AddComponent<VideoRequester>();
                // Added as an instance because its constructor takes an argument; the cast brings
                // back the type whose properties are read below.
                tapper = (Tapper)engine.CreateObject("Tapper").AddComponent(new Tapper(clickClose));
            },
        };
        var error = new StringWriter();

        int code = app.Run(["--screenshot", temp.File("shot.png"), "--frames", "200", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", temp.Path],
            TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        Assert.True(tapper!.TappedAtFrame > 0, tapper.Failure ?? "the video never showed");
        Assert.Null(tapper.Failure);
        // The closing may be recorded under the tap's own frame number or up to two frames later;
        // a video that merely ran to its end would fall outside this range.
        Assert.InRange(tapper.ClosedAtFrame, tapper.TappedAtFrame, tapper.TappedAtFrame + 2);
        // Closing early must not pay out the reward.
        Assert.False(tapper.Rewarded);
    }

    private static Color Pixel(Image image, int x, int y) => Raylib.GetImageColor(image, x, y);
}
