using Beltshot.Desktop.Hosting;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>What the desktop keeps on the screen: the payment window beside the game, and the remembered window's size.</summary>
public class ScreenFitTests
{
    private static readonly ScreenRect Screen1280 = new(0, 0, 1280, 1024);

    public static TheoryData<string, ScreenRect, ScreenRect, ScreenRect> Payments => new()
    {
        // What the game window is doing, it, the monitor's work area, where the 414 x 860 payment window goes (16 px apart).
        { "room on the right", new ScreenRect(100, 50, 540, 960), Screen1280, new ScreenRect(656, 50, 414, 860) },
        { "no room on the right: on the left", new ScreenRect(700, 30, 540, 960), Screen1280, new ScreenRect(270, 30, 414, 860) },
        // Where the window opens by default: centred, with room on neither side; its right edge stayed on the screen.
        { "centred on a 1280 screen", new ScreenRect(370, 32, 540, 960), Screen1280, new ScreenRect(433, 32, 414, 860) },
        // Full screen at 1280 x 1024 put it at x = 1296, entirely off the screen.
        { "full screen", Screen1280, Screen1280, new ScreenRect(433, 0, 414, 860) },
        { "a panel at the top keeps it below", new ScreenRect(0, 0, 1280, 1024), new ScreenRect(0, 40, 1280, 984), new ScreenRect(433, 40, 414, 860) },
        { "low on the screen: moved up to fit", new ScreenRect(100, 600, 540, 400), Screen1280, new ScreenRect(656, 164, 414, 860) },
        { "a screen smaller than the page", new ScreenRect(0, 0, 800, 600), new ScreenRect(0, 0, 800, 600), new ScreenRect(193, 0, 414, 600) },
        { "on a second monitor to the left", new ScreenRect(-1800, 100, 540, 960), new ScreenRect(-1920, 0, 1920, 1080), new ScreenRect(-1244, 100, 414, 860) },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void ThePaymentWindowGoesBesideTheGameAndAlwaysOnTheWorkArea(string what, ScreenRect game, ScreenRect work, ScreenRect expected)
    {
        ScreenRect placed = PaymentWindowPlace.Place(game, work, 414, 860, 16);

        Assert.True(expected == placed, $"{what}: {placed}");
        Assert.True(placed.X >= work.X && placed.Right <= work.Right && placed.Y >= work.Y && placed.Bottom <= work.Bottom, what);
    }

    [Theory]
    [InlineData(16384, 16384, 1280, 1024, 1280, 1024)]    // 2.46 GB of window on the next start
    [InlineData(540, 960, 1280, 1024, 540, 960)]          // fits: unchanged
    [InlineData(2000, 700, 1280, 1024, 1280, 700)]
    [InlineData(540, 960, 32, 32, 64, 64)]                // never below the smallest window
    public void TheRememberedSizeIsBoundedByTheScreen(int width, int height, int screenWidth, int screenHeight, int fittedWidth, int fittedHeight)
    {
        WindowPlacement fitted = new WindowPlacement(20, 30, width, height, true).FittedTo(screenWidth, screenHeight);

        Assert.Equal(new WindowPlacement(20, 30, fittedWidth, fittedHeight, true), fitted);
    }
}
