using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Raylib_cs;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The window's desktop habits: F11 and Alt+Enter switch between a window and full screen (borderless, at the
/// desktop's own resolution), the windowed placement and the full-screen state are remembered in the data folder
/// from one run to the next, and the level pauses (and the sound falls silent) while the window is in the background. Runs that are
/// measurements or pictures (a size on the command line, --frames, --screenshot) neither read nor write the
/// remembered placement, so they come out the same on every machine.
/// </summary>
public sealed partial class WindowHost
{
    private readonly FocusPause focusPause = new();
    private WindowPlacement windowed;
    private bool fullscreen;
    private bool firstFrameLogged;

    /// <summary>Whether this run opens where the last one closed and remembers where it closes.</summary>
    private bool RemembersPlacement =>
        !options.WindowSizeGiven && options.Frames is null && options.ScreenshotPath is null && !options.Headless;

    /// <summary>The size the window opens at: the remembered one, else the command line's (or the default).</summary>
    private (int Width, int Height) OpeningSize(Logger log)
    {
        if (RemembersPlacement && WindowPlacement.Load(options.ResolveDataDirectory(), log) is { } loaded)
        {
            // Never larger than the screen: the window opens at the size asked, its framebuffer too.
            WindowPlacement remembered = X11Display.ScreenSize is { } screen ? loaded.FittedTo(screen.Width, screen.Height) : loaded;
            windowed = remembered;
            return (remembered.Width, remembered.Height);
        }
        windowed = new WindowPlacement(int.MinValue, int.MinValue, options.Width, options.Height, false);
        return (options.Width, options.Height);
    }

    /// <summary>Once the window shows: back to the remembered position (when it is on a monitor) and full screen.</summary>
    private void RestorePlacement()
    {
        if (!RemembersPlacement) return;
        // The window's monitor bounds it too (where the display's size was not known before it opened).
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        if (ScreenArea.WorkAreaAt((int)at.X, (int)at.Y) is { } work
            && windowed.FittedTo(work.Width, work.Height) is var fitted && fitted != windowed)
        {
            windowed = fitted;
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }
        if (windowed.X != int.MinValue && IsOnAMonitor(windowed)) Raylib.SetWindowPosition(windowed.X, windowed.Y);
        if (windowed.Fullscreen) ToggleFullscreen();
    }

    /// <summary>A monitor holds the top-left part of the window (its title bar), so the player can reach it.</summary>
    private static bool IsOnAMonitor(WindowPlacement placement)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (placement.X + 48 > at.X && placement.X < at.X + w - 48 && placement.Y >= at.Y - 8 && placement.Y < at.Y + h - 48)
                return true;
        }
        return false;
    }

    /// <summary>Each frame, before the scene's: the full-screen keys, the windowed placement, and the focus.</summary>
    private void ApplyHabits(GameSession game)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            ToggleFullscreen();
        if (!fullscreen && !Raylib.IsWindowMinimized())
        {
            Vector2 at = Raylib.GetWindowPosition();
            windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
        // The sound falls silent while the window is in the background (when the player wants it so).
        using (game.Scene.MakeCurrent()) game.Sound?.SetWindowFocused(Raylib.IsWindowFocused());
        // Scripted runs (screenshots, measured frames) play on whatever the focus does.
        if (options.ScreenshotPath is not null || options.Frames is not null) return;
        using (game.Scene.MakeCurrent()) focusPause.Update(Raylib.IsWindowFocused(), game.Game);
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
    }

    /// <summary>As the window closes: the windowed placement and whether it was full screen, for the next run.</summary>
    private void RememberPlacement(Logger log)
    {
        if (!RemembersPlacement || windowed.X == int.MinValue) return;
        (windowed with { Fullscreen = fullscreen }).Save(options.ResolveDataDirectory(), log);
    }

    /// <summary>
    /// The time from the player's start of the game (the watching parent's start, where there is one) to the first
    /// frame on screen, in the log: the start-up figure.
    /// </summary>
    private void LogFirstFrame(Logger log)
    {
        if (firstFrameLogged) return;
        firstFrameLogged = true;
        double ms = (DateTimeOffset.Now - WindowProcess.LaunchedAt()).TotalMilliseconds;
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame: {ms:0} ms after start"));
    }
}
