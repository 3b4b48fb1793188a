using System.Numerics;
using Beltshot.Desktop.Diagnostics;
using Beltshot.Desktop.Tests.Support;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>
/// The built game's pictures in a real window (a virtual X server and Mesa's software OpenGL): the world where the
/// camera puts it. The window classes each run on a server of their own (<see cref="WindowDisplay"/>), side by side.
/// </summary>
public sealed class WindowHostTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void TheDemoBoardIsDrawnIntoAScreenshotOfTheWindow()
    {
        (_, Picture picture) = display.Screenshot(folder, "demo board.png", "30");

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
        (_, Picture picture) = display.Screenshot(folder, "calibration.png", "3", "--calibrate", "--width", $"{width}", "--height", $"{height}");

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Scene scene = WindowDisplay.SceneOfSize(width, height);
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

    [SkippableFact]
    public void AScreenshotWiderThanTheGpuCanSupersampleStillShowsTheWorld()
    {
        (_, Picture picture) = display.Screenshot(folder, "wide.png", "3", "--width", "8400", "--height", "300");

        Assert.Equal((8400, 300), (picture.Width, picture.Height));
        // The board stands in the middle; without the 3D world only the background and the labels would be there.
        Assert.NotEqual(picture[2, 2], picture[4200, 150]);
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
