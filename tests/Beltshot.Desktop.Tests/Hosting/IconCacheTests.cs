/*
 * Starts the game in a window several times over one data folder and compares the screenshots, to
 * check that cached icons look the same as freshly painted ones and that an unusable cache gets
 * replaced. xunit makes a new instance for each case, so every case begins with an empty `folder`,
 * while the `display` fixture is shared across the class.
 */
using Beltshot.Desktop.Tests.Support;
using Beltshot.Engine.Tests.Storage;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The painted icons' cache in the data folder, across window starts.</summary>
public sealed class IconCacheTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void IconsPaintedOnceAreReadBackAtTheNextStartAndADamagedCacheIsPaintedOver()
    {
        (_, Picture painted) = display.Screenshot(folder, "painted.png", "3");
        string cache = Path.Combine(folder, "data", "cache");
        string[] files = ["icons-128.bin", "icons-256.bin"];
        foreach (string file in files) Assert.True(File.Exists(Path.Combine(cache, file)), file);

        (_, Picture read) = display.Screenshot(folder, "read.png", "3");
        Assert.Equal(0, Differences(painted, read));

        // Damaged files of the right length: painted again, and kept right.
        foreach (string file in files)
        {
            string path = Path.Combine(cache, file);
            // Zeros of unchanged length get past a check of the size alone, so the damage has to
            // be noticed from the content.
            File.WriteAllBytes(path, new byte[new FileInfo(path).Length]);
        }
        (_, Picture repainted) = display.Screenshot(folder, "repainted.png", "3");
        Assert.Equal(0, Differences(painted, repainted));
        // The zeros written above lack this four-byte opening, so finding it proves the files were
        // written again.
        foreach (string file in files) Assert.Equal("BSIC"u8.ToArray(), File.ReadAllBytes(Path.Combine(cache, file))[..4]);
    }

    [SkippableTheory]
    [MemberData(nameof(StrayFiles.Kinds), MemberType = typeof(StrayFiles))]
    public void AnIconCacheThatIsNoFileIsPaintedOverInsteadOfWaitedFor(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string cached = Path.Combine(folder, "data", "cache", "icons-128.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        StrayFiles.Make(kind, cached, 1 << 20, "BSIC");

        display.Screenshot(folder, "painted.png", "2");

        Assert.Equal("BSIC"u8.ToArray(), File.ReadAllBytes(cached)[..4]);
    }

    private static int Differences(Picture a, Picture b)
    {
        // Sizes are compared first, because the loop takes its bounds from `a` and indexes `b`
        // with them.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differences = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
            if (a[x, y] != b[x, y]) differences++;
        return differences;
    }
}
