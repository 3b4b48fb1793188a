using System.Numerics;
using static Beltshot.Desktop.Rendering.Interface.IconArt;
using static Beltshot.Desktop.Rendering.Interface.IconCanvas;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// The game's own icon, for the window, the menus and the packages: a blue tile with three toy cubes (red, gold,
/// green) riding the dark belt with its yellow arrows, and a white shot flying up at them. Painted like the
/// interface's icons, two-tone, from rounded boxes, discs and polygons; at 16 pixels it still reads as a tile
/// with a belt and three colours.
/// </summary>
public static class AppIcon
{
    /// <summary>The sides the packages ask for: Linux's hicolor theme, Windows' .ico and macOS' .icns between them.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The sides given to the window (the window manager picks and scales).</summary>
    public static readonly int[] WindowSizes = [32, 64, 128];

    public static void Paint(IconCanvas c)
    {
        // The tile, a little inside the square so that the depth band and the smoothing fit.
        c.Fill(Box(50, 53, 46, 45, 20), Rgb(0x2277C9));
        c.Fill(Box(50, 49, 46, 45, 20), Rgb(0x3DA5F5));
        c.Fill(Box(50, 30, 38, 20, 16), Rgb(0x94CCED, 0.35f));

        // The belt along the bottom, its arrows pointing to the right.
        c.Fill(Box(50, 79, 40, 11, 8), Rgb(0x3B414F));
        c.Fill(Box(50, 77, 40, 9, 7), Rgb(0x474E5E));
        for (int i = 0; i < 3; i++)
        {
            float x = 31 + i * 19;
            c.Fill(Rounded(Polygon(x - 5, 71, x + 3, 77, x - 5, 83, x - 1, 77), 1f), Rgb(0xF2B83B));
        }

        // Three cubes on the belt, each with its darker depth below its face.
        Cube(c, 27, Rgb(0xFF5A5F), Rgb(0xC7383D));
        Cube(c, 50, Rgb(0xFFC83A), Rgb(0xE09A12));
        Cube(c, 73, Rgb(0x4CC764), Rgb(0x2E9A47));

        // The shot: a white ball with a short trail, on its way up to the gold cube.
        c.Fill(Capsule(50, 30, 50, 40, 3f), Rgb(0xFFFFFF, 0.5f));
        c.Fill(Circle(50, 24, 7.5f), Rgb(0xD5DBE4));
        c.Fill(Circle(50, 22.5f, 7.5f), Rgb(0xFFFFFF));
    }

    private static void Cube(IconCanvas c, float x, Vector4 face, Vector4 depth)
    {
        c.Fill(Box(x, 57, 10.5f, 10.5f, 3.5f), depth);
        c.Fill(Box(x, 54, 10.5f, 10.5f, 3.5f), face);
        c.Fill(Box(x - 3, 50.5f, 4, 2.5f, 2), Rgb(0xFFFFFF, 0.45f));
    }

    private static Task<(int Size, byte[] Rgba)[]>? ahead;

    /// <summary>Starts painting the window's icons on a worker thread, for <see cref="WindowIcons"/>.</summary>
    public static void PaintAhead() => ahead ??= Task.Run(PaintWindowIcons);

    /// <summary>The window's icons, smallest first: those painted ahead, else painted now.</summary>
    public static (int Size, byte[] Rgba)[] WindowIcons()
    {
        (int Size, byte[] Rgba)[] icons = (ahead ?? Task.Run(PaintWindowIcons)).GetAwaiter().GetResult();
        ahead = null;
        return icons;
    }

    private static (int Size, byte[] Rgba)[] PaintWindowIcons() => WindowSizes.Select(size => (size, Pixels(size))).ToArray();

    /// <summary>The icon as straight-alpha RGBA pixels, <paramref name="size"/> pixels a side.</summary>
    public static byte[] Pixels(int size)
    {
        var canvas = new IconCanvas(size);
        Paint(canvas);
        var pixels = new byte[size * size * 4];
        canvas.CopyTo(pixels, size, 0, 0);
        return pixels;
    }
}
