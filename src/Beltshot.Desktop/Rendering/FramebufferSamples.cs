using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Asks OpenGL how many samples per pixel the window's framebuffer really has: a multisampling request is
/// only a hint, and some displays (a virtual X server among them) offer none.
/// </summary>
public static unsafe class FramebufferSamples
{
    private const int GlSamples = 0x80A9;

    /// <summary>The sample count of the bound framebuffer, or null when OpenGL cannot be asked.</summary>
    public static int? Query()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetIntegerv", out IntPtr address)) return null;
        int samples = 0;
        ((delegate* unmanaged<int, int*, void>)address)(GlSamples, &samples);
        return samples;
    }
}
