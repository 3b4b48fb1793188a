using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Whether the X display named by DISPLAY answers. Raylib's window layer on Linux crashes the process when
/// it cannot open the display, so the host asks first and fails with a message instead.
/// </summary>
public static unsafe class X11Display
{
    /// <summary>True when the display opens, or when libX11 is not there to ask (then Raylib reports for itself).</summary>
    public static bool IsReachable()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
                return true;
            // A null name means "the display in DISPLAY".
            IntPtr display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
