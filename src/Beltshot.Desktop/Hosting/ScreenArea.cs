using System.Numerics;
using Raylib_cs;

namespace Beltshot.Desktop.Hosting;

/// <summary>A rectangle of the desktop in screen pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}

/// <summary>
/// The monitors' work areas: each monitor without the panels and docks the desktop keeps for itself. GLFW knows
/// them (through <see cref="GlfwFunctions"/>); without it a monitor's whole rectangle stands in.
/// </summary>
public static unsafe class ScreenArea
{
    /// <summary>The work area of the monitor that holds the point (else the nearest monitor's); null with no monitor known.</summary>
    public static ScreenRect? WorkAreaAt(int x, int y)
    {
        List<ScreenRect> areas = WorkAreas();
        if (areas.Count == 0) return null;
        foreach (ScreenRect area in areas)
            if (area.Contains(x, y)) return area;
        return areas.MinBy(a => Distance(a, x, y));
    }

    /// <summary>The whole rectangle of the monitor that holds the point (else the nearest's); null with no monitor known.</summary>
    public static ScreenRect? MonitorAt(int x, int y)
    {
        List<ScreenRect> monitors = Monitors();
        if (monitors.Count == 0) return null;
        foreach (ScreenRect monitor in monitors)
            if (monitor.Contains(x, y)) return monitor;
        return monitors.MinBy(a => Distance(a, x, y));
    }

    private static long Distance(ScreenRect area, int x, int y)
    {
        long dx = Math.Max(0, Math.Max(area.X - x, x - area.Right));
        long dy = Math.Max(0, Math.Max(area.Y - y, y - area.Bottom));
        return dx * dx + dy * dy;
    }

    private static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        if (!Raylib.IsWindowReady()) return monitors;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            int width = Raylib.GetMonitorWidth(m), height = Raylib.GetMonitorHeight(m);
            if (width > 0 && height > 0) monitors.Add(new ScreenRect((int)at.X, (int)at.Y, width, height));
        }
        return monitors;
    }

    private static List<ScreenRect> WorkAreas()
    {
        if (!Raylib.IsWindowReady()) return [];
        IntPtr getMonitors = GlfwFunctions.Find("glfwGetMonitors");
        IntPtr getWorkArea = GlfwFunctions.Find("glfwGetMonitorWorkarea");
        if (getMonitors == IntPtr.Zero || getWorkArea == IntPtr.Zero) return Monitors();
        var areas = new List<ScreenRect>();
        int count = 0;
        IntPtr* monitors = ((delegate* unmanaged[Cdecl]<int*, IntPtr*>)getMonitors)(&count);
        for (int m = 0; monitors != null && m < count; m++)
        {
            int x, y, width, height;
            ((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void>)getWorkArea)(monitors[m], &x, &y, &width, &height);
            if (width > 0 && height > 0) areas.Add(new ScreenRect(x, y, width, height));
        }
        return areas.Count > 0 ? areas : Monitors();
    }
}

/// <summary>Where the payment window (the web view's browser window) goes, beside the game's window and always on the screen.</summary>
public static class PaymentWindowPlace
{
    /// <summary>
    /// The payment window's rectangle for a game window at <paramref name="game"/> on a monitor whose work area is
    /// <paramref name="work"/>: right of the game, else left of it, each <paramref name="gap"/> pixels off, with
    /// their tops level; where neither side has room (a full-screen game, a game in the middle of a small screen)
    /// over the game, centred on it. Always inside the work area, shrunk to it when the page is larger.
    /// </summary>
    public static ScreenRect Place(ScreenRect game, ScreenRect work, int pageWidth, int pageHeight, int gap)
    {
        int width = Math.Min(pageWidth, work.Width);
        int height = Math.Min(pageHeight, work.Height);
        int x;
        if (game.Right + gap + width <= work.Right) x = game.Right + gap;
        else if (game.X - gap - width >= work.X) x = game.X - gap - width;
        else x = game.X + (game.Width - width) / 2;
        x = Math.Clamp(x, work.X, work.Right - width);
        int y = Math.Clamp(game.Y, work.Y, work.Bottom - height);
        return new ScreenRect(x, y, width, height);
    }
}
