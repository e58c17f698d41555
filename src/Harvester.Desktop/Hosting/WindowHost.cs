using Harvester.Desktop.CommandLine;
using Harvester.Platform;
using Harvester.Desktop.Services;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;
using Harvester.Game.Settings;
using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// The game in a window: real frame time, the engine's frame pacing, focus and minimise forwarded to the
/// engine, the scene drawn each frame, and an orderly shutdown however the run ends. The window's own keys
/// (fullscreen, screenshot) act on every frame, whatever the game shows, and its placement is remembered.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Harvester";
    public const int MinimumWidth = 1024;
    public const int MinimumHeight = 576;

    /// <summary>A longer frame (a stall, a debugger break) is simulated as this long, not as a jump.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Screenshot runs use fixed frames, so the same run draws the same picture.</summary>
    public const float ScreenshotFrameSeconds = 1f / 60f;

    private const double MinimisedPollSeconds = 0.05;

    // Set once the window is open when the engine is still being built as the host starts.
    private Engine engine;
    private readonly Task<Engine>? pendingEngine;
    private readonly LaunchOptions options;
    private readonly ILog log;
    private readonly QuitSignal quit;
    private readonly FramePacing pacing = new();
    private readonly RaylibFrameClock frameClock = new();
    private readonly Action drawFrame;
    private readonly Input.KeyPresses keyPresses = new();
    private WindowPlacement placement = new();
    private WindowGraphics? graphics;
    private bool altWasHeld;
    private readonly List<Task> screenshotWrites = new();
    private FramePresenter? presenter;
    private Services.ServiceOverlay? serviceOverlay;
    private bool lastFocused;
    private bool minimised;

    public WindowHost(Engine engine, LaunchOptions options, ILog log, QuitSignal quit)
    {
        this.engine = engine;
        this.options = options;
        this.log = log;
        this.quit = quit;
        drawFrame = DrawFrame; // one delegate for the whole run, not one per frame
    }

    /// <summary>
    /// A host for an engine still being built on another thread: the window and the graphics driver start
    /// meanwhile, and the host waits for the engine only once the window is open. An engine that fails to
    /// build ends <see cref="Run"/> with its error, after the window is closed.
    /// </summary>
    public WindowHost(Task<Engine> engine, LaunchOptions options, ILog log, QuitSignal quit)
        : this((Engine)null!, options, log, quit)
    {
        pendingEngine = engine;
    }

    public long FramesRun { get; private set; }

    /// <summary>Told of every frame shown (the window benchmark); null in the game.</summary>
    internal IFrameWatcher? Watcher { get; init; }

    /// <summary>Takes each frame's duration (--frame-times); null records nothing.</summary>
    public Diagnostics.FrameTimeRecorder? FrameTimes { get; init; }

    /// <summary>Where the window's placement is kept between runs; null opens the window as the command line says and keeps nothing.</summary>
    public WindowMemory? Memory { get; init; }

    /// <summary>Told which renderer the window found, for a crash report; null in tests.</summary>
    public Diagnostics.CrashReport? Crash { get; init; }

    /// <summary>Where F12 saves its pictures (a <c>screenshots</c> folder inside); null: the engine's data directory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Opens the window, boots the game and runs frames until the run ends. Returns an error message, or null.</summary>
    public string? Run(Action<Engine> boot)
    {
        if (!DisplayAvailable())
        {
            return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless, or run under a virtual screen.";
        }

        RaylibLog.Install(log);
        NativeHeap.KeepFreedMemory(log);
        bool fixedFrames = options.ScreenshotPath is not null;
        // No multisampled window: anti-aliasing, when chosen, draws the scene into a target of its own.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        placement = WindowPlacement.ForLaunch(options, Memory?.Load());
        graphics = new WindowGraphics(options, placement);
        pacing.PlayerChoice = (graphics.Choices.VSync, graphics.Choices.FrameCap);
        // The game's pacing is applied from the first frame on; an engine still on its way has the default one.
        if (!fixedFrames && pacing.WantsVSync(pendingEngine is null ? engine.Time : new Platform.Time.GameTime())) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Models and glyphs are built while the window opens.
        var preparation = FramePreparation.Start();
        Raylib.InitWindow(placement.Width, placement.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            RaylibLog.Uninstall();
            return "the window could not be opened (see the log above for the graphics driver's reason).";
        }
        if (pendingEngine is not null)
        {
            try
            {
                engine = pendingEngine.GetAwaiter().GetResult();
            }
            catch
            {
                Raylib.CloseWindow();
                RaylibLog.Uninstall();
                throw;
            }
        }

        AudioDevice? audio = null;
        Input.RaylibInputBackend? windowInput = null;
        try
        {
            // Esc belongs to the game, not to the native library's built-in quit key.
            Raylib.SetExitKey(KeyboardKey.Null);
            RestorePlacement();
            WindowIcon.Apply(log);
            Raylib.SetWindowMinSize(Math.Min(MinimumWidth, placement.Width), Math.Min(MinimumHeight, placement.Height));
            if (Crash is not null) Crash.Renderer = Rendering.Output.GlFunctions.TryLoad()?.RendererName() is { Length: > 0 } name ? name : "unknown";
            audio = AudioDevice.Open(log);
            presenter = new FramePresenter(engine, log, options.DeveloperMode, audio.IsReady, graphics.Render, preparation);
            ConnectGraphics(graphics);
            // Rumble stands in for a phone's vibration, unless something else (a test's recorder) is installed.
            if (engine.Services.Haptics is NoHaptics) engine.Services.Haptics = new GamepadHaptics();
            if (fixedFrames) pacing.Unpaced();
            // The window's devices drive the game unless something else (the autoplay bot) already does.
            if (engine.InputBackend is null) engine.InputBackend = windowInput = new Input.RaylibInputBackend(log, keyPresses);
            serviceOverlay = Services.ServiceOverlay.Attach(engine);
            // The speed check watches the very clock the frames are measured with.
            engine.ClockRates.FrameClock = frameClock;
            LoadCollector.Attach(engine);

            boot(engine);
            return RunFrames(fixedFrames);
        }
        finally
        {
            try
            {
                engine.Shutdown();
            }
            finally
            {
                FinishScreenshots();
                RememberPlacement();
                presenter?.Dispose();
                presenter = null;
                windowInput?.Dispose();
                audio?.Dispose();
                Raylib.CloseWindow();
                RaylibLog.Uninstall();
            }
        }
    }

    private string? RunFrames(bool fixedFrames)
    {
        lastFocused = Raylib.IsWindowFocused();
        long frameLimit = options.Frames ?? long.MaxValue;
        // The frame times handed to the game, as a headless run counts its frames: a suspended window adds nothing.
        double simulated = 0, simulatedLimit = options.MaxSimSeconds ?? double.PositiveInfinity;
        double previous = frameClock.Seconds;

        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                log.Info("The window was closed.");
                return EndedEarly();
            }
            if (quit.IsRaised && !engine.QuitRequested)
            {
                log.Info("Quit signal received.");
                engine.RequestQuit();
            }
            if (engine.QuitRequested)
            {
                log.Info("The game asked to quit.");
                return EndedEarly();
            }

            ForwardFocus();
            if (Suspended())
            {
                previous = frameClock.Seconds;
                continue;
            }

            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!fixedFrames) pacing.Apply(engine.Time);
            var shortcuts = ReadShortcuts();
            if ((shortcuts & ShortcutActions.ToggleFullscreen) != 0) ToggleFullscreen();
            if (graphics!.TakeWindowChange()) ApplyDisplay(graphics.Choices);
            TrackPlacement();
            engine.Screen.Width = Raylib.GetRenderWidth();
            engine.Screen.Height = Raylib.GetRenderHeight();

            double now = frameClock.Seconds;
            presenter?.AddFrameTime(now - previous);
            float dt = fixedFrames ? ScreenshotFrameSeconds : (float)Math.Clamp(now - previous, 0.0, MaxFrameSeconds);
            previous = now;

            Raylib.BeginDrawing();
            engine.RunFrame(dt, drawFrame);
            FramesRun++;
            simulated += dt;
            bool lastFrame = FramesRun >= frameLimit || simulated >= simulatedLimit - 1e-9;
            if (lastFrame) log.Info($"Window run ended after {FramesRun} frames ({simulated:0.###} simulated seconds).");
            if ((shortcuts & ShortcutActions.Screenshot) != 0) SaveShortcutScreenshot();
            string? screenshotError = lastFrame && options.ScreenshotPath is string path ? SaveScreenshot(path) : null;
            Raylib.EndDrawing();
            FrameTimes?.Add(frameStart, System.Diagnostics.Stopwatch.GetTimestamp());
            Watcher?.FrameShown(FramesRun, presenter!);
            Diagnostics.ForcedFailureException.After(options.FailAfterFrames, FramesRun);

            if (lastFrame) return screenshotError;
        }
    }

    /// <summary>A run that was to end in a screenshot and stopped before it has failed; any other run is done.</summary>
    private string? EndedEarly() => options.ScreenshotPath is null
        ? null
        : $"the run ended after {FramesRun} frames, before frame {options.Frames}; no screenshot was saved.";

    private string? SaveScreenshot(string path)
    {
        if (!ScreenshotWriter.TrySave(path, out string error)) return error;
        log.Info($"Screenshot of frame {FramesRun} saved to {Path.GetFullPath(path)}.");
        return null;
    }

    private ShortcutActions ReadShortcuts()
    {
        keyPresses.Collect();
        bool altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var actions = WindowShortcuts.Read(keyPresses.ThisFrame, altHeld || altWasHeld, out var altEnter);
        // The Enter of Alt+Enter switches the screen; it must not also press the button a menu has in focus.
        if (altEnter != KeyboardKey.Null) keyPresses.HoldBack(altEnter);
        altWasHeld = altHeld;
        return actions;
    }

    private static bool IsBorderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static bool IsFullscreen => IsBorderless || Raylib.IsWindowFullscreen();

    /// <summary>F11: the window fills the screen the way the graphics page chose last, or goes back to the window.</summary>
    private void ToggleFullscreen()
    {
        var mode = IsFullscreen ? DisplayMode.Windowed : graphics!.FullscreenKind;
        EnterMode(mode, new Resolution(placement.Width, placement.Height));
        log.Info(placement.Fullscreen ? "Fullscreen on." : "Fullscreen off: back to the window.");
    }

    /// <summary>The graphics page's mode and resolution, applied between frames.</summary>
    private void ApplyDisplay(GraphicsChoices choices)
    {
        EnterMode(choices.Mode, choices.Resolution);
        if (choices.Mode == DisplayMode.Windowed) KeepOnScreen();
        log.Info($"Display: {GraphicsPage.ValueText(GraphicsSetting.Mode, choices)} at {choices.Resolution}.");
    }

    /// <summary>
    /// Puts the window in <paramref name="mode"/>: a full screen of the other kind is left first, the size is set
    /// while windowed (full screen takes it as its mode; borderless keeps it for the way back).
    /// </summary>
    private void EnterMode(DisplayMode mode, Resolution size)
    {
        bool exclusive = Raylib.IsWindowFullscreen();
        if (mode == DisplayMode.Fullscreen && exclusive)
        {
            Raylib.SetWindowSize(size.Width, size.Height);
        }
        else if (mode != DisplayMode.Borderless || !IsBorderless)
        {
            if (exclusive) Raylib.ToggleFullscreen();
            if (IsBorderless) Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(size.Width, size.Height);
            if (mode == DisplayMode.Fullscreen) Raylib.ToggleFullscreen();
            else if (mode == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
        }
        placement = placement with { Width = size.Width, Height = size.Height, Fullscreen = IsFullscreen };
        graphics!.Follow(placement);
    }

    /// <summary>A window made larger where it stands may reach past its monitor's edge: it is moved (or shrunk) to lie on it.</summary>
    private void KeepOnScreen()
    {
        var at = Raylib.GetWindowPosition();
        var now = placement with { X = (int)at.X, Y = (int)at.Y };
        if (WindowFitting.Fit(now, Monitors(), Raylib.GetCurrentMonitor()) is not { } fit || fit.Placement == now) return;
        if (fit.Shrunk) Raylib.SetWindowSize(fit.Placement.Width, fit.Placement.Height);
        Raylib.SetWindowPosition(fit.Placement.X!.Value, fit.Placement.Y!.Value);
        placement = fit.Placement;
        graphics!.Follow(placement);
    }

    /// <summary>Hands the game the graphics page's host and follows its changes: level of detail, shadows and pacing at once, each change written down.</summary>
    private void ConnectGraphics(WindowGraphics host)
    {
        host.FindResolutions = () =>
        {
            int monitor = Raylib.GetCurrentMonitor();
            return MonitorModes.For(new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
        };
        host.LevelOfDetailChanged += on =>
        {
            if (presenter is not null) presenter.Scene.LevelOfDetail = on;
        };
        host.ShadowsChanged += quality =>
        {
            if (presenter is not null) presenter.Scene.Shadows = quality;
        };
        host.Changed += () =>
        {
            // Screenshot runs keep the pacing of their fixed frames.
            if (options.ScreenshotPath is null) pacing.PlayerChoice = (host.Choices.VSync, host.Choices.FrameCap);
            Memory?.Save(placement with { Graphics = host.Saved });
        };
        engine.SetExtension<IGraphicsHost>(host);
    }

    /// <summary>The window laid on its monitor (the remembered position while it still fits there, else centred), then the full screen.</summary>
    private void RestorePlacement()
    {
        // The native library keeps its window flags for the whole process: a window opened after one that
        // filled the screen (a test run) starts out believing it fills the screen too.
        if (IsFullscreen)
        {
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            Raylib.ClearWindowState(ConfigFlags.BorderlessWindowMode);
            Raylib.SetWindowSize(placement.Width, placement.Height);
        }
        if (WindowFitting.Fit(placement, Monitors(), Raylib.GetCurrentMonitor()) is { } fit)
        {
            if (fit.Shrunk)
            {
                log.Info($"The window of {placement.Width}x{placement.Height} is larger than the screen's {fit.Area.Width}x{fit.Area.Height}: opened at {fit.Placement.Width}x{fit.Placement.Height}.");
                Raylib.SetWindowSize(fit.Placement.Width, fit.Placement.Height);
            }
            placement = fit.Placement;
            Raylib.SetWindowPosition(placement.X!.Value, placement.Y!.Value);
        }
        if (placement.Fullscreen && !IsFullscreen)
        {
            if (graphics!.FullscreenKind == DisplayMode.Fullscreen) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
        }
        placement = placement with { Fullscreen = IsFullscreen };
        graphics!.Follow(placement);
    }

    private static ScreenArea[] Monitors()
    {
        var monitors = new ScreenArea[Math.Max(0, Raylib.GetMonitorCount())];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    /// <summary>Follows the windowed size and position each frame; a full screen or a minimised window leaves them as they were.</summary>
    private void TrackPlacement()
    {
        if (IsFullscreen || minimised) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var at = Raylib.GetWindowPosition();
        if (width == placement.Width && height == placement.Height && placement.X == (int)at.X && placement.Y == (int)at.Y) return;
        placement = placement with { Width = width, Height = height, X = (int)at.X, Y = (int)at.Y };
        graphics?.Follow(placement);
    }

    private void RememberPlacement()
    {
        if (Memory is null || !Raylib.IsWindowReady()) return;
        TrackPlacement();
        Memory.Save(graphics is null ? placement : placement with { Graphics = graphics.Saved });
    }

    /// <summary>Pictures still being written reach the disk before the run ends.</summary>
    private void FinishScreenshots()
    {
        if (screenshotWrites.Count == 0) return;
        if (!Task.WaitAll(screenshotWrites.ToArray(), TimeSpan.FromSeconds(30))) log.Warning("A screenshot was still being written when the game closed.");
    }

    /// <summary>F12: the frame as drawn, into the data directory's screenshots folder. A failed write is one log line; the game goes on.</summary>
    private void SaveShortcutScreenshot()
    {
        string? directory = DataDirectory ?? engine.DataDirectory;
        if (directory is null)
        {
            log.Warning("Screenshot not saved: this run has no data directory.");
            return;
        }
        if (ScreenshotFolder.Reclaim(directory) is string found) log.Warning(found + ".");
        string path = ScreenshotFolder.NextPath(directory, DateTime.Now);
        var image = ScreenshotWriter.Capture();
        // Encoding a large picture takes longer than a frame: it is done beside the game, which goes on.
        screenshotWrites.RemoveAll(t => t.IsCompleted);
        screenshotWrites.Add(Task.Run(() =>
        {
            try
            {
                bool saved = ScreenshotWriter.TryEncodeAndWrite(image, path, out string error, out string? note);
                if (note is not null) log.Warning(note + ".");
                if (saved) log.Info($"Screenshot saved to {path}.");
                else log.Warning($"Screenshot not saved: {error}.");
            }
            catch (Exception e)
            {
                log.Warning($"Screenshot not saved: {e.Message}");
            }
        }));
    }

    // Forwarded on change only: a window that never had focus (a virtual screen without a window manager)
    // must not tell the game it lost it.
    private void ForwardFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == lastFocused) return;
        lastFocused = focused;
        log.Info(focused ? "Window focus gained." : "Window focus lost.");
        engine.SetFocus(focused);
    }

    /// <summary>
    /// A minimised window suspends the game as a phone suspends an app in the background: paused, no frames,
    /// only window events polled until it is restored.
    /// </summary>
    private bool Suspended()
    {
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            log.Info(minimised ? "Window minimised: game paused." : "Window restored: game resumed.");
            engine.SetPaused(minimised);
        }
        if (!minimised) return false;
        presenter?.Suspend();
        Raylib.PollInputEvents();
        Raylib.WaitTime(MinimisedPollSeconds);
        return true;
    }

    private void DrawFrame()
    {
        presenter?.Present();
        serviceOverlay?.Draw(keyPresses.ThisFrame);
    }

    private static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
