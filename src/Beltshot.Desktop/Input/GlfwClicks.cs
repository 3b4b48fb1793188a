using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Input;

/// <summary>
/// Every edge of the left mouse button, in order, as the window library sees it. Raylib keeps only the button's
/// state at the end of each frame's event poll, so a press and its release within one poll (a touchpad's tap,
/// a quick click) leave the button up as before and the click is lost. This listens where the edges arrive, in
/// GLFW's mouse-button callback (chained before Raylib's own, which still runs), and keeps them until the next
/// frame reads them. Raylib's library does not export GLFW's functions; on Linux its symbol table names them, and
/// the address is taken only when an exported function's address agrees with that table. Where that cannot be
/// done (<see cref="Hosting.GlfwFunctions"/>), <see cref="Installed"/> is false and the input falls back to Raylib's button state.
/// </summary>
public static unsafe class GlfwClicks
{
    private static readonly List<bool> edges = [];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> chained;
    private static IntPtr hookedWindow;

    /// <summary>The edges of the current window's left button are being kept.</summary>
    public static bool Installed => hookedWindow != IntPtr.Zero;

    /// <summary>Starts keeping the edges of the open window's left button; returns whether that could be done.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        IntPtr window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        if (window == hookedWindow) return true;
        IntPtr setCallback = Hosting.GlfwFunctions.Find("glfwSetMouseButtonCallback");
        if (setCallback == IntPtr.Zero) return false;
        lock (edges) edges.Clear();
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback;
        IntPtr ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
        IntPtr before = set(window, ours);
        // Installed on this window already (and forgotten): what it chained to still stands.
        if (before != ours) chained = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)before;
        hookedWindow = window;
        return true;
    }

    /// <summary>The window closed: its edges are no longer kept (a window opened later installs again).</summary>
    public static void Forget()
    {
        // Raylib's own callback stays chained: it is its library's code, and the window may poll once more as it closes.
        hookedWindow = IntPtr.Zero;
        lock (edges) edges.Clear();
    }

    /// <summary>Moves the left button's edges since the last call, oldest first (true: pressed), into <paramref name="into"/>.</summary>
    public static void TakeEdges(List<bool> into)
    {
        lock (edges)
        {
            into.AddRange(edges);
            edges.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_MOUSE_BUTTON_LEFT is 0; GLFW_PRESS 1 and GLFW_RELEASE 0.
        if (window == hookedWindow && button == 0 && action is 0 or 1)
            lock (edges) edges.Add(action == 1);
        if (chained != null) chained(window, button, action, mods);
    }
}
