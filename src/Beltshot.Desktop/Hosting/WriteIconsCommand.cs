using Beltshot.Desktop.Rendering;
using Beltshot.Desktop.Rendering.Interface;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// `--write-icons DIR`: paints the game's icon at every size the packages ask for and writes beltshot-N.png for
/// each side N, beltshot.ico (Windows) and beltshot.icns (macOS) into DIR, one line per file.
/// </summary>
public static class WriteIconsCommand
{
    /// <summary>The sides the Windows icon holds (the Explorer's views and the title bar).</summary>
    private static readonly int[] icoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static int Run(string directory, TextWriter output, TextWriter error)
    {
        var images = AppIcon.Sizes.AsParallel().AsOrdered().Select(size => (Size: size, Rgba: AppIcon.Pixels(size))).ToList();
        try
        {
            Directory.CreateDirectory(directory);
            foreach ((int size, byte[] rgba) in images)
                Write(Path.Combine(directory, $"beltshot-{size}.png"), IconFiles.Png(rgba, size, size), output);
            Write(Path.Combine(directory, "beltshot.ico"), IconFiles.Ico(images.Where(i => icoSizes.Contains(i.Size)).ToList()), output);
            Write(Path.Combine(directory, "beltshot.icns"), IconFiles.Icns(images), output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Beltshot: cannot write the icons to '{directory}': {e.Message}");
            return 1;
        }
        return 0;
    }

    private static void Write(string path, byte[] bytes, TextWriter output)
    {
        File.WriteAllBytes(path, bytes);
        output.WriteLine($"{path}: {bytes.Length} bytes");
    }
}
