using System.Runtime.InteropServices;
using Beltshot.Desktop.Input;
using Beltshot.Desktop.Tests.Support;
using Beltshot.Engine.Input;
using Raylib_cs;

namespace Beltshot.Desktop.Tests.Input;

/// <summary>
/// A real window in this process, on a virtual X server of its own, clicked through the X server's test extension
/// the way a touchpad's tap arrives: the press and the release both before the next frame reads the input.
/// </summary>
public sealed class QuickClickTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable(string name, string value, int overwrite);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool pressed, ulong delay);

    [SkippableFact]
    public void AClickShorterThanAFrameIsPressedThenReleased()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window layer's events are followed on Linux");
        using VirtualDisplay server = VirtualDisplay.Start("640x480x24");
        // The window library reads the process's own environment, not .NET's copy of it.
        SetNativeVariable("DISPLAY", server.Name, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 150, "quick click");
        IntPtr tester = IntPtr.Zero;
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            Assert.True(GlfwClicks.Install(), "the window's button events cannot be followed");
            for (int frame = 0; frame < 5; frame++) Frame();
            System.Numerics.Vector2 at = Raylib.GetWindowPosition();
            tester = XOpenDisplay(server.Name);
            Assert.NotEqual(IntPtr.Zero, tester);
            XTestFakeMotionEvent(tester, 0, (int)at.X + 100, (int)at.Y + 75, 0);
            XSync(tester, false);
            Thread.Sleep(100);
            Frame();

            // A tap: down and up again before the window looks.
            XTestFakeButtonEvent(tester, 1, true, 0);
            XTestFakeButtonEvent(tester, 1, false, 0);
            XSync(tester, false);
            Thread.Sleep(100);
            var input = new InputState();
            Frame();
            RaylibInput.Poll(input);

            // Raylib alone sees the button up before and after: the click would be lost.
            Assert.False(Raylib.IsMouseButtonPressed(MouseButton.Left));
            Assert.True(input.PrimaryButtonDown, "the quick click was not seen");
            input.EndFrame();
            Frame();
            RaylibInput.Poll(input);
            Assert.True(input.PrimaryButtonUp, "the quick click was never released");
            Assert.False(input.PrimaryButtonHeld);
        }
        finally
        {
            if (tester != IntPtr.Zero) XCloseDisplay(tester);
            GlfwClicks.Forget();
            Raylib.CloseWindow();
        }
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }
}
