using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// What draws the window: asks OpenGL for its renderer's name, so that a software renderer (Mesa's
/// llvmpipe on a virtual X server, for one) can be given the settings it can draw at full speed.
/// </summary>
public static unsafe class GlRenderer
{
    private const int GlRendererName = 0x1F01;

    /// <summary>The current context's renderer, or null when OpenGL cannot be asked.</summary>
    public static string? Name()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr address)) return null;
        byte* name = ((delegate* unmanaged<int, byte*>)address)(GlRendererName);
        return name is null ? null : Marshal.PtrToStringUTF8((IntPtr)name);
    }

    /// <summary>Whether a renderer's name is one of the software rasterisers, where every pixel costs processor time.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Basic Render", StringComparison.OrdinalIgnoreCase)
            || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));
}
