using System.Numerics;
using Beltshot.Desktop.Diagnostics;
using Beltshot.Desktop.Tests.Support;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>The interface drawn over the scene in a real window, where the layout puts each widget, at two sizes.</summary>
public sealed class InterfaceDrawingTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheInterfaceIsDrawnOverTheSceneWhereItsLayoutPutsIt(int width, int height)
    {
        (BeltshotProcess.Result run, Picture picture) = display.Screenshot(folder, "interface.png", "3", "--ui-demo", "--width", $"{width}", "--height", $"{height}");

        Assert.DoesNotContain("did not compile", run.Stdout + run.Stderr);
        Scene scene = WindowDisplay.SceneOfSize(width, height);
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
}
