using System.Numerics;
using Beltshot.Desktop.Diagnostics;
using Beltshot.Desktop.Hosting;
using Beltshot.Desktop.Tests.Support;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tests.Storage;
using Beltshot.Engine.UI;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>
/// The built game in a real window (a virtual X server and Mesa's software OpenGL). These run one after
/// another, being one class: two xvfb-run -a starting together can pick the same display.
/// </summary>
public sealed class WindowHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The game in a window with <paramref name="options"/>, its screenshot taken after <paramref name="frames"/> frames
    /// into <paramref name="name"/>: the run must end well and leave the picture.
    /// </summary>
    private (BeltshotProcess.Result Run, Picture Picture) Screenshot(string name, string frames, params string[] options)
    {
        BeltshotProcess.RequireXvfb();
        string png = Path.Combine(folder, name);
        BeltshotProcess.Result run = BeltshotProcess.RunInWindow([.. options, "--screenshot", png, "--frames", frames, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(png), run.ToString());
        return (run, Picture.Load(png));
    }

    /// <summary>A scene of the window's size, to ask where things are drawn.</summary>
    private static Scene SceneOfSize(int width, int height)
    {
        var scene = new Scene();
        scene.Rendering.Screen.Width = width;
        scene.Rendering.Screen.Height = height;
        return scene;
    }

    [SkippableFact]
    public void IconsPaintedOnceAreReadBackAtTheNextStartAndADamagedCacheIsPaintedOver()
    {
        (_, Picture painted) = Screenshot("painted.png", "3");
        string cache = Path.Combine(folder, "data", "cache");
        string[] files = ["icons-128.bin", "icons-256.bin"];
        foreach (string file in files) Assert.True(File.Exists(Path.Combine(cache, file)), file);

        (_, Picture read) = Screenshot("read.png", "3");
        Assert.Equal(0, Differences(painted, read));

        // Damaged files of the right length: painted again, and kept right.
        foreach (string file in files)
        {
            string path = Path.Combine(cache, file);
            File.WriteAllBytes(path, new byte[new FileInfo(path).Length]);
        }
        (_, Picture repainted) = Screenshot("repainted.png", "3");
        Assert.Equal(0, Differences(painted, repainted));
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

        Screenshot("painted.png", "2");

        Assert.Equal("BSIC"u8.ToArray(), File.ReadAllBytes(cached)[..4]);
    }

    private static int Differences(Picture a, Picture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differences = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
            if (a[x, y] != b[x, y]) differences++;
        return differences;
    }

    [SkippableFact]
    public void TheDemoBoardIsDrawnIntoAScreenshotOfTheWindow()
    {
        (_, Picture picture) = Screenshot("demo board.png", "30");

        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The background fills the corner; the board fills the middle, in more than a colour or two.
        Assert.NotEqual(picture[2, 2], picture[270, 480]);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < picture.Height; y += 4)
        for (int x = 0; x < picture.Width; x += 4)
            colours.Add(picture[x, y]);
        Assert.True(colours.Count >= 10, $"only {colours.Count} colours");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    public void MarkersAppearWhereTheCameraProjectsThem(int width, int height)
    {
        (_, Picture picture) = Screenshot("calibration.png", "3", "--calibrate", "--width", $"{width}", "--height", $"{height}");

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Scene scene = SceneOfSize(width, height);
        CalibrationScene.Build(scene);
        Camera camera = scene.Rendering.MainCamera!;
        foreach ((Vector3 position, Beltshot.Engine.Mathematics.Color colour) in CalibrationScene.Markers)
        {
            Vector3 predicted = camera.WorldToScreenPoint(position);
            (Vector2 centre, int pixels) = FindColour(picture, colour);
            Assert.True(pixels > 20, $"the marker at {position} shows {pixels} pixels");
            float miss = Vector2.Distance(centre, new Vector2(predicted.X, predicted.Y));
            Assert.True(miss < 1.5f, $"the marker at {position} is drawn round {centre}, the camera predicts ({predicted.X}, {predicted.Y})");
        }

        int top = Brightness(picture, camera.WorldToScreenPoint(CalibrationScene.LitCubePosition + new Vector3(0f, CalibrationScene.LitCubeSize / 2f, 0f)));
        int front = Brightness(picture, camera.WorldToScreenPoint(CalibrationScene.LitCubePosition - new Vector3(0f, 0f, CalibrationScene.LitCubeSize / 2f)));
        Assert.True(top > 180 && top > front + 40, $"the lit cube's top shows {top}, its front {front}");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheInterfaceIsDrawnOverTheSceneWhereItsLayoutPutsIt(int width, int height)
    {
        (BeltshotProcess.Result run, Picture picture) = Screenshot("interface.png", "3", "--ui-demo", "--width", $"{width}", "--height", $"{height}");

        Assert.DoesNotContain("did not compile", run.Stdout + run.Stderr);
        Scene scene = SceneOfSize(width, height);
        UiDemoScene.Build(scene);
        scene.Tick(1f / 60f);
        UiBox Box(string path) => scene.Find(path)!.GetComponent<UiRect>()!.ScreenBox;
        float s = width / 1080f;

        UiBox card = Box("Demo Canvas/SafeArea/Card");
        AssertNear(picture, new Vector2(card.X + 40f * s, card.Bottom - 24f * s), (255, 255, 255), "the card");
        UiBox play = Box("Demo Canvas/SafeArea/Card/Play");
        AssertNear(picture, new Vector2(play.X + 30f * s, play.Center.Y), (0x4C, 0xC7, 0x64), "the green button");
        // Its depth band shows under the face.
        AssertNear(picture, new Vector2(play.Center.X, play.Bottom + 6f * s), (0x2E, 0x9A, 0x47), "the button's depth");
        UiBox coin = Box("Demo Canvas/SafeArea/CoinBar/Icon");
        (byte r, byte g, byte b) = picture[(int)(coin.Center.X + 20f * s), (int)coin.Center.Y];
        Assert.True(r > 200 && g > 140 && b < 120, $"the coin icon shows ({r}, {g}, {b})");

        // The biggest line of type in the list is drawn in dark ink.
        UiBox title = Box("Demo Canvas/SafeArea/Card/ListWell/List/Content/Title 96");
        int ink = 0;
        for (int y = (int)title.Y; y < (int)title.Bottom; y++)
        for (int x = (int)title.X; x < (int)(title.X + 300f * s); x++)
            if (picture[x, y].R < 90) ink++;
        Assert.True(ink > 400 * s * s, $"only {ink} dark pixels where the title is");

        // The coins ("1,250", a counter with room for the widest digits) read as one number: no digit stands off
        // from the next by more than a fifth of the letter size, the narrow "1" included.
        UiBox count = Box("Demo Canvas/SafeArea/CoinBar/Count");
        var gaps = new List<int>();
        int lastInk = -1;
        for (int x = (int)count.X; x < (int)count.Right; x++)
        {
            bool white = false;
            for (int y = (int)count.Y; y < (int)count.Bottom && !white; y++)
                white = picture[x, y] is { R: > 225, G: > 225, B: > 225 };
            if (!white) continue;
            if (lastInk >= 0 && x - lastInk > 1) gaps.Add(x - lastInk - 1);
            lastInk = x;
        }
        Assert.True(gaps.Count >= 3, $"the coins show {gaps.Count + 1} strokes");
        Assert.True(gaps.Max() < 52f * s * 0.2f, $"the coins' figures stand apart: gaps of [{string.Join(", ", gaps)}] px");
    }

    private static void AssertNear(Picture picture, Vector2 at, (int R, int G, int B) expected, string what)
    {
        (byte r, byte g, byte b) = picture[(int)at.X, (int)at.Y];
        int miss = Math.Abs(r - expected.R) + Math.Abs(g - expected.G) + Math.Abs(b - expected.B);
        Assert.True(miss < 30, $"{what} at {at} shows ({r}, {g}, {b}), not ({expected.R}, {expected.G}, {expected.B})");
    }

    [Fact]
    public void WithoutAWindowTheGameRunsItsFramesAndExits()
    {
        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "10", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("10 frames", run.Stdout);
        Assert.True(Directory.Exists(Path.Combine(folder, "data")), "the save folder was not made");
    }

    [Fact]
    public void WithNoDisplayTheWindowFailsWithAMessageNotACrash()
    {
        BeltshotProcess.Result run = BeltshotProcess.RunWithNoDisplay("--frames", "1", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("cannot open the window: no X display at DISPLAY=':987' after 5 tries", run.Stderr);
        // The display was asked again before giving up, and the log file has the reason too.
        Assert.Contains("does not open; trying again", run.Stderr);
        Assert.Contains("cannot open the window", File.ReadAllText(Path.Combine(folder, "data", "beltshot.log")));
    }

    [SkippableFact]
    public void ADisplayWithoutOpenGlFailsWithAMessageNotACrash()
    {
        BeltshotProcess.RequireXvfb();

        BeltshotProcess.Result run = BeltshotProcess.RunInWindowOn("-screen 0 1280x1024x24 -extension GLX", "--frames", "5", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("has no GLX, so no OpenGL", run.Stderr);
        Assert.Contains("has no GLX", File.ReadAllText(Path.Combine(folder, "data", "beltshot.log")));
    }

    [SkippableFact]
    public void AScreenshotWiderThanTheGpuCanSupersampleStillShowsTheWorld()
    {
        (_, Picture picture) = Screenshot("wide.png", "3", "--width", "8400", "--height", "300");

        Assert.Equal((8400, 300), (picture.Width, picture.Height));
        // The board stands in the middle; without the 3D world only the background and the labels would be there.
        Assert.NotEqual(picture[2, 2], picture[4200, 150]);
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesTheSaveAlone()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, "save.json");
        File.WriteAllText(save, "{ \"current_level_index\": { \"int\": 37 } }");

        // The first copy, as far as the folder can tell: it holds the folder's lock.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(data, out DataFolderLock? first, out _));
        BeltshotProcess.Result second;
        using (first)
        {
            second = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "5", "--data-dir", data);
        }

        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Contains("already running with the data folder", second.Stderr);
        Assert.Equal("{ \"current_level_index\": { \"int\": 37 } }", File.ReadAllText(save));
        Assert.Empty(Directory.GetFiles(data, "save.json.corrupt-*"));

        // Once the first copy has gone, the folder is free again.
        BeltshotProcess.Result later = BeltshotProcess.RunWithoutWindow("--headless", "--frames", "5", "--data-dir", data);
        Assert.True(later.ExitCode == 0, later.ToString());
    }

    [Fact]
    public void OnADiskThatTakesNoMoreBytesARunSaysItCannotSaveAndEndsNormally()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);

        BeltshotProcess.Result run = BeltshotProcess.RunWithFileSizeLimit(0, "--headless", "--frames", "10", "--data-dir", data);

        // The folder lock's note and the log's lines were refused; neither may come back as a crash at the end.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        Assert.Contains("KeyValueStore: could not save", run.Stderr);
        Assert.Contains("10 frames", run.Stdout);
    }

    [Fact]
    public void HelpWinsOverABadOptionAndBareHeadlessIsRefused()
    {
        BeltshotProcess.Result help = BeltshotProcess.RunWithoutWindow("--fullscreen", "--help");
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("Usage: Beltshot", help.Stdout);

        BeltshotProcess.Result headless = BeltshotProcess.RunWithoutWindow("--headless", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(headless.ExitCode == 2, headless.ToString());
        Assert.Contains("--headless needs --frames N or --bot", headless.Stderr);
    }

    [Fact]
    public void AnUnknownOptionPrintsTheUsageAndExitsWithTwo()
    {
        BeltshotProcess.Result run = BeltshotProcess.RunWithoutWindow("--fullscreen");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Beltshot", run.Stderr);
    }

    private static int Brightness(Picture picture, Vector3 screenPoint)
    {
        (byte r, byte g, byte b) = picture[(int)screenPoint.X, (int)screenPoint.Y];
        return (r + g + b) / 3;
    }

    /// <summary>Centre of the pixels of a pure marker colour (edge pixels, blended with the black, left out).</summary>
    private static (Vector2 Centre, int Pixels) FindColour(Picture picture, Beltshot.Engine.Mathematics.Color colour)
    {
        var sum = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < picture.Height; y++)
        for (int x = 0; x < picture.Width; x++)
        {
            (byte r, byte g, byte b) = picture[x, y];
            if (Matches(r, colour.R) && Matches(g, colour.G) && Matches(b, colour.B))
            {
                // The pixel's centre, as screen points count from the top-left corner of the top-left pixel.
                sum += new Vector2(x + 0.5f, y + 0.5f);
                count++;
            }
        }
        return (count == 0 ? new Vector2(float.NaN) : sum / count, count);
    }

    private static bool Matches(byte channel, float wanted) => wanted > 0.5f ? channel >= 200 : channel <= 55;
}
