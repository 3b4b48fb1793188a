/*
 * Checks where a toast lands on six screens at three window sizes, and that it is drawn above
 * whatever is open. The main test builds a scene, brings up one screen, shows a toast and then
 * compares boxes in window pixels and positions in the interface's draw list. A second test
 * reaches the toast through a real failure, a pay page closed unpaid, and compares its draw
 * position with the deposit panel's. The helpers at the end supply draw positions, shooter
 * positions on screen and the buttons that can be pressed.
 */
using Beltshot.Game.Commerce.Payments;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.Commerce.Store;
using Beltshot.Game.UI;
using Beltshot.Payments.Tests.Support;

namespace Beltshot.Payments.Tests.EndToEnd;

/// <summary>
/// Where a toast shows: over every panel and popup (the payment panels' own canvas included), in the upper third of
/// the window, over none of the buttons the player can press and none of the queue's shooters.
/// </summary>
public class ToastPlacementTests
{
    private const string FirstPack = "com.glintwave.coins.2000";

    // Red cubes walled in by blue ones, and a queue of six: the level lasts while the toast shows.
    private static readonly string Level = WalledLevel();

    private static string WalledLevel()
    {
        // The grid has 12 cubes. Red takes row 1, columns 1 and 2, the two cells that do not touch
        // the edge, and the other ten are blue. "col is 1 or 2" is a single pattern, so the row
        // condition applies to both columns.
        const string red = "#E8334AFF", blue = "#2E86DEFF";
        var cells = new List<string>();
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 4; col++)
            cells.Add($$"""{"row":{{row}},"col":{{col}},"color":"{{(row == 1 && col is 1 or 2 ? red : blue)}}"}""");
        string[] shooters = [red, blue, red, blue, blue, blue];
        IEnumerable<string> followers = shooters.Select(c => $$"""{"color":"{{c}}","num":{{(c == red ? 1 : 2)}}}""");
        // With two dollar signs, single braces are plain JSON and double braces hold values, which
        // keeps the level text readable without escapes.
        return $$"""{"width":4,"height":3,"ColumnLimit":3,"cells":[{{string.Join(",", cells)}}],"followers":[{{string.Join(",", followers)}}]}""";
    }

    public static TheoryData<string, int, int> Screens()
    {
        // Six screens by three sizes make 18 cases, covering portrait, landscape and a tall,
        // narrow window.
        var data = new TheoryData<string, int, int>();
        foreach (string screen in new[] { "level", "settings", "home", "shop", "deposit", "card" })
        foreach ((int w, int h) in new[] { (540, 960), (1920, 1080), (1080, 2340) })
            data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AToastShowsOverEverythingInTheUpperThirdAndHidesNoButtonNorTheQueue(string screen, int width, int height)
    {
        PayScene pay = PayScene.Create(withGame: true);
        // The level text and the window size are set before the first frames and before gameplay
        // starts, so that both are in place when the level is loaded and the screens are laid out.
        pay.Scene.Services.Resources.RegisterText("levels/1", Level);
        pay.Scene.Rendering.Screen.Width = width;
        pay.Scene.Rendering.Screen.Height = height;
        pay.Run(2);
        GameManager game = pay.Game!.GameManager;
        UIManager ui = pay.Game.UI;
        BasePanel? open = null;
        pay.Do(() =>
        {
            switch (screen)
            {
                case "level":
                    game.StartGameplay();
                    open = ui.GamePanel;
                    break;
                case "settings":
                    game.StartGameplay();
                    game.ShowSettingsPopup();
                    open = ui.SettingPopup;
                    break;
                case "home":
                    open = ui.HomePanel;
                    break;
                // Covers shop, deposit and card. The last two also begin at the shop and are taken
                // further by the steps after this block.
                default:
                    ui.ShowShopPanel();
                    open = ui.ShopPanel;
                    break;
            }
        });
        if (screen is "deposit" or "card") pay.Buy(FirstPack);
        // The card form is reached from the deposit panel, so this case needs the purchase above
        // as well as the press.
        if (screen == "card") pay.Press(PayChannel.Card);
        // For deposit and card the variable open holds just the shop, so the panel that matters is
        // asked for separately.
        Assert.True(pay.RunUntil(() => open!.IsVisible && (screen != "deposit" || pay.Store.Faces.Deposit.IsVisible)
            && (screen != "card" || pay.Store.CreditCard.IsVisible), 120));
        pay.Run(30);
        pay.Do(() => ui.ShowToast("You can select any shooter in the queue."));
        pay.Run(20);

        ToastPanel toast = ui.ToastPanel!;
        Assert.True(toast.IsVisible);
        // Measures the Pill child, the visible part of the toast, not the panel that holds it.
        UiBox box = toast.Node.FindChild("Pill")!.GetComponent<UiRect>()!.ScreenBox;
        // Y grows downwards, so Bottom is the lower edge: in a 1920 by 1080 window it may reach
        // 360 at most.
        Assert.True(box.Bottom <= height / 3f, $"the toast reaches {box.Bottom} of {height}");
        // Drawn last: nothing of any canvas lies over it.
        ReadOnlySpan<UiDrawItem> items = pay.Scene.Interface.DrawItems;
        // Finds the toast's first item, then requires each later item to belong to the toast too.
        // One item of another panel after it would mean that something is drawn over the toast.
        int pill = -1;
        for (int i = 0; i < items.Length; i++)
            if (items[i].Graphic.Node.GetComponentInParent<ToastPanel>() == toast && pill < 0) pill = i;
            else if (pill >= 0) Assert.Same(toast, items[i].Graphic.Node.GetComponentInParent<ToastPanel>());
        // Greater than zero, not just found: index 0 would mean that nothing lies beneath the
        // toast, so the screen under test was not drawn.
        Assert.True(pill > 0);
        foreach (UiSelectable button in PressableButtons(pay.Scene))
            Assert.False(box.Overlaps(button.Rect!.ScreenBox), $"the toast covers {button.Node.Name} on the {screen} screen");
        // The queue is checked on the level screen alone; on the others a panel is what the player
        // is using.
        if (screen != "level") return;
        Assert.NotEmpty(pay.Game.Queue.Followers);
        // Slots of the queue can be null and are skipped. A shooter is tested by the one point its
        // position projects to, not by its outline.
        foreach (Follower? shooter in pay.Game.Queue.Followers)
            if (shooter is not null)
                Assert.False(box.Contains(new System.Numerics.Vector2(Project(pay, shooter).X, Project(pay, shooter).Y)),
                    "the toast covers a shooter of the queue");
    }

    [Fact]
    public void ThePageClosedUnpaidEndsWithChargeFailedShownOverTheDepositPanel()
    {
        // Not paid (status 2): the payer closed the page.
        PayScene pay = PayScene.Create(http: PayScene.ScriptedPayPal("webview", queryStatus: 2), withGame: true);
        pay.Buy(FirstPack);
        pay.Press(PayChannel.PayPal);
        Assert.True(pay.RunUntil(() => pay.PageView is not null, 60));
        pay.Do(() => pay.PageView!.CloseByUser());
        Assert.True(pay.RunUntil(() => pay.Game!.UI.ToastPanel!.IsVisible, 120));

        Assert.Equal(IAPManager.ChargeFailedToast, pay.Game!.UI.ToastPanel!.messageText!.Text);
        Assert.True(pay.Store.Faces.Deposit.IsOpen);
        // A higher index is drawn later and so lies on top. This holds across canvases, because
        // the list covers the whole interface.
        Assert.True(DrawIndex(pay.Scene, pay.Game.UI.ToastPanel.messageText) > DrawIndex(pay.Scene, pay.Store.Faces.Deposit.text_amount!));
    }

    /// <summary>
    /// Gives the place of a graphic in the draw order, or -1 if it is not drawn, which compares
    /// lower than any drawn graphic.
    /// </summary>
    private static int DrawIndex(Scene scene, UiGraphic graphic)
    {
        ReadOnlySpan<UiDrawItem> items = scene.Interface.DrawItems;
        for (int i = 0; i < items.Length; i++)
            if (items[i].Graphic == graphic) return i;
        return -1;
    }

    private static System.Numerics.Vector3 Project(PayScene pay, Follower shooter) =>
        pay.Game!.Camera.WorldToScreenPoint(shooter.Node.Position);

    // The buttons a click reaches now: interactable, and the topmost element at their middle.
    private static IEnumerable<UiSelectable> PressableButtons(Scene scene)
    {
        // A button behind a popup is left out, as SelectableAt returns something else, or nothing,
        // at its centre. The toast is free to cover such a button.
        foreach (UiSelectable s in scene.Interface.Selectables)
            if (s.IsInteractable && s.Rect is { } rect && scene.Interface.SelectableAt(rect.ScreenBox.Center) == s)
                yield return s;
    }
}
