using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Whether the X display named by DISPLAY can hold the game's window. Raylib's window layer on Linux crashes
/// the process (a segmentation fault, before anything reaches the log) when it cannot open the display or the
/// display has no OpenGL, so the host asks first, the same questions in the same order, and fails with a
/// message instead.
/// </summary>
public static unsafe class X11Display
{
    public enum Answer
    {
        /// <summary>The display opens and offers an OpenGL window, or there is no libX11 or libGL to ask.</summary>
        Ready,

        /// <summary>The display does not open (not there, not yet, or refusing clients).</summary>
        NoDisplay,

        /// <summary>The display opens but has no GLX, the X extension that carries OpenGL.</summary>
        NoGlx,

        /// <summary>GLX is there but offers no double-buffered colour window.</summary>
        NoWindowConfig,
    }

    // GLX attribute names and values of glXChooseFBConfig.
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;

    // The first question, asked on a worker thread while the game sets itself up, if it was.
    private static Task<Answer>? ahead;

    /// <summary>
    /// Starts asking on a worker thread, so that the answer is there when the window opens: most of the asking is
    /// loading the OpenGL driver, which the window then finds loaded.
    /// </summary>
    public static void AskAhead() => ahead ??= Task.Run(Ask);

    /// <summary>The answer asked ahead, the first time after <see cref="AskAhead"/>; otherwise asks now.</summary>
    public static Answer AskedAheadOrAsk()
    {
        Task<Answer>? asked = Interlocked.Exchange(ref ahead, null);
        return asked is null ? Ask() : asked.GetAwaiter().GetResult();
    }

    /// <summary>The size of the display's screen (every monitor together) as the last question found it; null before.</summary>
    public static (int Width, int Height)? ScreenSize { get; private set; }

    public static Answer Ask()
    {
        // Both libraries stay loaded: the window needs them next, and GLX leaves a hook in the display it asked
        // about that must not point into a library unloaded before the display closes.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return Answer.Ready;
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr defaultScreen)
                || !NativeLibrary.TryGetExport(x11, "XFree", out IntPtr free))
                return Answer.Ready;
            // A null name means "the display in DISPLAY".
            IntPtr display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return Answer.NoDisplay;
            Answer answer = Answer.NoDisplay;
            try
            {
                int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display);
                if (NativeLibrary.TryGetExport(x11, "XDisplayWidth", out IntPtr displayWidth) && NativeLibrary.TryGetExport(x11, "XDisplayHeight", out IntPtr displayHeight))
                    ScreenSize = (((delegate* unmanaged<IntPtr, int, int>)displayWidth)(display, screen), ((delegate* unmanaged<IntPtr, int, int>)displayHeight)(display, screen));
                answer = AskGlx(display, screen, free);
                return answer;
            }
            finally
            {
                if (answer == Answer.Ready) Hold(display, close);
                else ((delegate* unmanaged<IntPtr, int>)close)(display);
            }
        }
    }

    // The connection of a ready answer, open until the window has its own (Release): a server that resets when
    // its last client leaves (Xvfb does unless started with -noreset) would otherwise be resetting, and turning
    // clients away, just when the window connects.
    private static IntPtr held;
    private static IntPtr heldClose;

    private static void Hold(IntPtr display, IntPtr close)
    {
        Release();
        heldClose = close;
        Interlocked.Exchange(ref held, display);
    }

    /// <summary>Closes the connection the last ready answer kept open; call once the window has opened (or failed to).</summary>
    public static void Release()
    {
        IntPtr display = Interlocked.Exchange(ref held, IntPtr.Zero);
        if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)heldClose)(display);
    }

    private static Answer AskGlx(IntPtr display, int screen, IntPtr free)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return Answer.Ready;
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr query)
                || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out IntPtr choose))
                return Answer.Ready;
            int errorBase, eventBase;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(display, &errorBase, &eventBase) == 0) return Answer.NoGlx;

            int* attributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            IntPtr configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)choose)(display, screen, attributes, &count);
            if (configs != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)free)(configs);
            return configs == IntPtr.Zero || count == 0 ? Answer.NoWindowConfig : Answer.Ready;
        }
    }
}
