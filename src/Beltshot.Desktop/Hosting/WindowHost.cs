using Beltshot.Desktop.Diagnostics;
using Beltshot.Desktop.Input;
using Beltshot.Desktop.Rendering;
using Beltshot.Desktop.Rendering.Interface;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Raylib_cs;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The desktop window: each frame polls the mouse and keyboard into the scene, keeps the scene's screen
/// size in step with the window, runs the frame, then draws it. F3 toggles the developer overlay
/// (frame counter and development lines); F11 and Alt+Enter toggle full screen (WindowHost.Habits).
/// </summary>
public sealed partial class WindowHost
{
    private readonly Func<GameSession> createGame;
    private readonly Logger startLog;
    private readonly HostOptions options;

    /// <param name="createGame">Gives the game, called once the window's drawing is set up; the caller may be making it on a worker meanwhile.</param>
    /// <param name="log">Where the window's own start-up reports go.</param>
    public WindowHost(Func<GameSession> createGame, Logger log, HostOptions options)
    {
        this.createGame = createGame;
        startLog = log;
        this.options = options;
    }

    public const string Title = "Beltshot";
    private const int MinWidth = 180;
    private const int MinHeight = 320;

    /// <summary>Opens the window and runs until it closes or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        Logger log = startLog;
        string? screenshot = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);
        // Raylib's window flags only ever add up, so multisampling once asked for cannot be taken back: the
        // window first opens hidden and without it, to find out what draws it. A hardware renderer gets a
        // multisampled window. A software one pays for every sample of every pixel on the processor (4x
        // multisampling or 2x supersampling halves the frame rate of a full board), so its window is drawn
        // without smoothing. A screenshot run smooths the world itself: reading back a multisampled window
        // is up to the driver, and Mesa under a virtual X server hands back rough edges.
        if (!OpenWindow(log, ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow)) return 1;
        string? glRenderer = GlRenderer.Name();
        bool software = GlRenderer.IsSoftware(glRenderer);
        if (!software && screenshot is null)
        {
            GlfwClicks.Forget();
            Raylib.CloseWindow();
            if (!OpenWindow(log, ConfigFlags.Msaa4xHint)) return 1;
        }
        // Every click counts, however short: the window's button edges are kept between frames.
        if (!GlfwClicks.Install()) log.Info("quick clicks (shorter than a frame) may be missed: the window library's button events cannot be followed here");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        RestorePlacement();
        WindowProcess.MarkWindowOpen();
        bool supersample = screenshot is not null || (!software && FramebufferSamples.Query() < 2);
        if (software && screenshot is null) log.Info($"software OpenGL ({glRenderer}): the window is drawn without edge smoothing");
        else if (supersample && screenshot is null) log.Info($"the window has no multisampling; drawing the world at {Supersampler.Factor}x and scaling it down");

        // A screenshot run fails unless the picture gets written (closing the window early included).
        int exitCode = screenshot is null ? 0 : 1;
        try
        {
            using (var renderer = new SceneRenderer(log, supersample, software))
            using (var interfacePainter = new UiPainter(log))
            {
                GameSession game = createGame();
                Scene scene = game.Scene;
                // The interface lays out with the metrics of the font it is drawn in.
                scene.Interface.TextMetrics = interfacePainter.Metrics;
                int? frameLimit = options.FrameLimit;
                int targetFps = -1;
                bool overlay = options.Overlay;
                DeveloperBuild.SetOverlay(scene, overlay);
                bool handCursor = false;
                var clock = new FrameClock(frameLimit);
                // SIGTERM and SIGINT (the launcher passing them on, or going away) close the window as the player would.
                using var closeOnSignal = CloseOnSignal.Listen();
                for (int frame = 1; !Raylib.WindowShouldClose() && !closeOnSignal.Requested; frame++)
                {
                    // A screenshot run is a picture after so many frames: a fixed frame time makes it the same
                    // picture however slowly the machine draws, and there is no reason to wait for the clock.
                    int wantedFps = screenshot is null && !options.Uncapped ? scene.Time.TargetFrameRate : 0;
                    if (wantedFps != targetFps) Raylib.SetTargetFPS(targetFps = wantedFps);

                    RaylibInput.Poll(scene.Input);
                    // Scripted clicks: each pressed on its frame and released on the next, as a player's would be.
                    for (int c = 0; c < options.Clicks.Count; c++)
                    {
                        (System.Numerics.Vector2 at, int clickFrame) = options.Clicks[c];
                        if (frame == clickFrame) scene.Input.PressPrimary(at);
                        else if (frame == clickFrame + 1) scene.Input.ReleasePrimary(at);
                    }
                    // Scripted key presses, each on its frame and released on the next (screenshots of a booster at work).
                    bool scriptedF3 = false;
                    for (int p = 0; p < options.Presses.Count; p++)
                    {
                        (Beltshot.Engine.Input.Key key, int pressFrame) = options.Presses[p];
                        if (frame == pressFrame) scene.Input.PressKey(key);
                        else if (frame == pressFrame + 1) scene.Input.ReleaseKey(key);
                        scriptedF3 |= key == Beltshot.Engine.Input.Key.F3 && frame == pressFrame;
                    }
                    // F3 from the keyboard or from --press toggles the developer overlay (and a developer build's keys).
                    if (Raylib.IsKeyPressed(KeyboardKey.F3) || scriptedF3)
                    {
                        overlay = !overlay;
                        DeveloperBuild.SetOverlay(scene, overlay);
                    }
                    ApplyHabits(game);
                    scene.Rendering.Screen.Width = Raylib.GetScreenWidth();
                    scene.Rendering.Screen.Height = Raylib.GetScreenHeight();

                    scene.Tick(screenshot is null ? Raylib.GetFrameTime() : HeadlessLoop.FrameSeconds);
                    CrashReports.ForceIfDue(options, frame);

                    // A hand over what a click acts on: a button of the interface or a shooter the game would take.
                    bool hand = scene.Input.WantsHandCursor || scene.Interface.Hovered is not null;
                    if (hand != handCursor) Raylib.SetMouseCursor((handCursor = hand) ? MouseCursor.PointingHand : MouseCursor.Default);
                    bool last = frame >= frameLimit;
                    if (frame > 1) interfacePainter.Refine(wait: last && screenshot is not null);
                    Raylib.BeginDrawing();
                    renderer.Draw(scene, overlay);
                    interfacePainter.Draw(scene);
                    // Bottom left: the top left holds the coins and lives.
                    if (overlay) Raylib.DrawFPS(8, Raylib.GetScreenHeight() - 28);
                    if (last && screenshot is not null && Capture(screenshot, log)) exitCode = 0;
                    Raylib.EndDrawing();
                    clock.FrameEnded();
                    if (frame == 1)
                    {
                        LogFirstFrame(log);
                        FirstFrame.MarkShown();
                    }
                    if (last) break;
                }
                if (options.Frames is not null) log.Info(clock.Summary());
                if (options.Frames is not null && clock.SecondHalfSummary() is { } secondHalf) log.Info(secondHalf);
                if (options.Frames is not null) log.Info(interfacePainter.LastCount.Describe((double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight()));
                EndScene(scene);
            }
        }
        finally
        {
            RememberPlacement(log);
            GlfwClicks.Forget();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Closing the window ends the scene, the last-made objects first (the interface before the game manager it
    /// reports to), so that what is still under way is settled and saved: coins flying into the counter are credited.
    /// </summary>
    private static void EndScene(Scene scene)
    {
        using (scene.MakeCurrent())
        {
            IReadOnlyList<Node> roots = scene.Root.Children;
            for (int i = roots.Count - 1; i >= 0; i--)
            {
                roots[i].Destroy();
                scene.FlushDestroyed();
            }
        }
    }

    /// <summary>Opens the window with <paramref name="flags"/> added to those of any earlier opening.</summary>
    private bool OpenWindow(Logger log, ConfigFlags flags)
    {
        if (OperatingSystem.IsLinux() && !DisplayIsReady(log)) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        (int width, int height) = OpeningSize(log);
        Raylib.InitWindow(width, height, Title);
        // The window has a connection of its own now (or failed to get one): the question's may go.
        if (OperatingSystem.IsLinux()) X11Display.Release();
        if (!Raylib.IsWindowReady())
        {
            log.Error((flags & ConfigFlags.Msaa4xHint) != 0
                ? "cannot open the window with 4x multisampling"
                : "cannot open the window (is there a display?)");
            return false;
        }
        // Escape belongs to the game (back, close a popup), not to Raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetWindowIcons();
        return true;
    }

    /// <summary>Waits between the tries of a display that does not open: a busy X server may answer a moment later.</summary>
    public static readonly TimeSpan[] DisplayRetryDelays = [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    /// <summary>
    /// Asks the X display whether it can hold an OpenGL window before Raylib tries (it would crash instead of
    /// failing); a display that does not open is asked again a few times, a display without OpenGL is not.
    /// </summary>
    private static bool DisplayIsReady(Logger log)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        X11Display.Answer answer = X11Display.AskedAheadOrAsk();
        for (int retry = 0; answer == X11Display.Answer.NoDisplay && retry < DisplayRetryDelays.Length; retry++)
        {
            log.Warning($"the X display DISPLAY='{display}' does not open; trying again in {DisplayRetryDelays[retry].TotalSeconds:0.##} s");
            Thread.Sleep(DisplayRetryDelays[retry]);
            answer = X11Display.Ask();
        }
        switch (answer)
        {
            case X11Display.Answer.NoDisplay:
                log.Error($"cannot open the window: no X display at DISPLAY='{display}' after {DisplayRetryDelays.Length + 1} tries (run under an X server or xvfb-run, or use --headless)");
                return false;
            case X11Display.Answer.NoGlx:
                log.Error($"cannot open the window: the X display DISPLAY='{display}' has no GLX, so no OpenGL (start the X server with GLX, or use --headless)");
                return false;
            case X11Display.Answer.NoWindowConfig:
                log.Error($"cannot open the window: the X display DISPLAY='{display}' offers no double-buffered OpenGL window (check the OpenGL drivers, or use --headless)");
                return false;
            default:
                return true;
        }
    }

    /// <summary>Writes what has been drawn so far this frame: the back buffer, before the swap.</summary>
    private static bool Capture(string path, Logger log)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!written) log.Error($"cannot write the screenshot '{path}'");
        else log.Info($"screenshot written: {path}");
        return written;
    }
}
