using Beltshot.Engine.UI;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>Every screen at the four window shapes: its buttons inside the window and none on top of another.</summary>
public sealed class LayoutTests
{
    private const string Empty = """{"width":3,"height":3,"ColumnLimit":1,"cells":[],"followers":[]}""";

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1080, 1920 }, { 1080, 2340 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryScreensButtonsFitTheWindowAndNeverOverlap(int width, int height)
    {
        var game = new InterfaceGame(width, height, Empty);
        game.Run(0.5f);
        Check(game, "home", width, height);
        game.Do(() => game.UI.ShowGamePanel());
        game.Run(0.5f);
        Check(game, "game", width, height);
        game.Do(() =>
        {
            game.UI.ShowLevelCompletePanel();
            game.UI.ResourcePanel!.Show();
        });
        game.Run(1.5f);
        Check(game, "level complete", width, height);
        game.Do(() => game.UI.ShowShopPanel());
        game.Run(0.5f);
        Check(game, "shop", width, height);
    }

    private static void Check(InterfaceGame game, string screen, int width, int height)
    {
        var buttons = new List<UiButton>();
        game.Scene.FindAll(buttons);
        buttons.RemoveAll(b => !b.IsInteractable || b.Node.GetComponentInParent<BasePanel>() is not { IsVisible: true });
        Assert.NotEmpty(buttons);
        foreach (UiButton b in buttons)
        {
            UiBox box = b.Node.GetComponent<UiRect>()!.ScreenBox;
            Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= width && box.Bottom <= height,
                $"{screen}: {b.Node.Name} at {box} is outside {width} x {height}");
        }
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
        {
            UiBox a = buttons[i].Node.GetComponent<UiRect>()!.ScreenBox, c = buttons[j].Node.GetComponent<UiRect>()!.ScreenBox;
            Assert.False(a.Overlaps(c), $"{screen}: {buttons[i].Node.Name} and {buttons[j].Node.Name} overlap at {width} x {height}");
        }
    }
}
