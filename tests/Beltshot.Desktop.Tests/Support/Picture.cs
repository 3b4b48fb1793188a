/*
 * Decodes a PNG once into a flat array of RGB bytes and hands out single pixels by column and row,
 * so that tests can check colours.
 */
using StbImageSharp;

namespace Beltshot.Desktop.Tests.Support;

/// <summary>A decoded PNG, read as RGB pixels from the top left.</summary>
internal sealed class Picture
{
    private readonly byte[] rgb;

    private Picture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        using FileStream file = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another, three bytes per pixel: with Width 4, pixel (1, 2) starts
            // at (2 * 4 + 1) * 3 = 27.
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }
}
