/*
 * Takes one running game through the home, game, level complete and shop screens, and checks the
 * buttons after each change at four window sizes. Check gathers the interactable buttons of
 * visible panels, Seen cuts each one down to the part on view, and the bounds and overlap tests
 * use those cut boxes. The screens share one game, so each is checked in the state the earlier
 * steps left behind.
 */
using Beltshot.Engine.UI;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>Every screen at the four window shapes: the buttons it shows inside the window and none on top of another.</summary>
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
        // A button with no BasePanel above it is dropped too, because null does not match the
        // pattern.
        buttons.RemoveAll(b => !b.IsInteractable || b.Node.GetComponentInParent<BasePanel>() is not { IsVisible: true });
        // What the player sees of each button: the part a scroll view shows, and only when no other panel lies over it.
        var seen = new List<(UiButton Button, UiBox Box)>();
        foreach (UiButton b in buttons)
            if (Seen(game, b) is { } box) seen.Add((b, box));
        // Without this a screen that shows no button would pass, as the loops below would have
        // nothing to test.
        Assert.NotEmpty(seen);
        foreach ((UiButton b, UiBox box) in seen)
            Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= width && box.Bottom <= height,
                $"{screen}: {b.Node.Name} at {box} is outside {width} x {height}");
        // Starting j at i + 1 tests each pair once and never a box against itself.
        for (int i = 0; i < seen.Count; i++)
        for (int j = i + 1; j < seen.Count; j++)
            Assert.False(seen[i].Box.Overlaps(seen[j].Box), $"{screen}: {seen[i].Button.Node.Name} and {seen[j].Button.Node.Name} overlap at {width} x {height}");
    }

    private static UiBox? Seen(InterfaceGame game, UiButton button)
    {
        UiBox box = button.Node.GetComponent<UiRect>()!.ScreenBox;
        // Each clipping ancestor cuts the box further, so nested scroll views leave only their
        // common part. A box from x 0 to 100 under a clip from 40 to 200 becomes 40 to 100, with
        // width 60.
        for (var n = button.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiRect>() is not { ClipChildren: true } clip) continue;
            UiBox c = clip.ScreenBox;
            float x = Math.Max(box.X, c.X), y = Math.Max(box.Y, c.Y), r = Math.Min(box.Right, c.Right), b = Math.Min(box.Bottom, c.Bottom);
            if (r <= x || b <= y) return null;
            box = new UiBox(x, y, r - x, b - y);
        }
        UiGraphic? top = game.Scene.Interface.Raycast(box.Center);
        // The owning panels are compared, not the buttons, so a graphic of the same panel over the
        // centre still counts the button as seen.
        if (top is not null && top.Node.GetComponentInParent<BasePanel>() != button.Node.GetComponentInParent<BasePanel>()) return null;
        return box;
    }
}
