/*
 * Opens the decision popups one by one in a headless game at four window sizes and checks where
 * their buttons land on screen. The first test walks a table of popups and show calls and passes
 * each open popup to Check, which needs it settled, so simulated time runs after every show and
 * hide. The second test compares the coin pill's box with the level title's while the booster
 * offer is up.
 */
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>Every decision popup, in each of its looks, at the four window shapes: its buttons inside the window and apart.</summary>
public class PopupLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1080, 1920 }, { 1080, 2340 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryPopupsButtonsFitTheWindowAndNeverOverlap(int width, int height)
    {
        var game = new PopupGame(lives: 3, width: width, height: height);
        UIManager ui = game.UI;
        (string Name, BasePopup Popup, Action Show)[] looks =
        [
            ("settings at home", ui.SettingPopup!, () => ui.SettingPopup!.Show(SettingPopupMode.Home)),
            ("settings in a level", ui.SettingPopup!, () => ui.SettingPopup!.Show(SettingPopupMode.Game)),
            ("lost life, restart", ui.LostLifePopup!, () => ui.LostLifePopup!.Show(LostLifePopupMode.Restart)),
            ("lost life, home", ui.LostLifePopup!, () => ui.LostLifePopup!.Show(LostLifePopupMode.Home)),
            ("only life", ui.OnlyLifePopup!, () => ui.OnlyLifePopup!.Show()),
            ("refill life", ui.RefillLifePopup!, () => ui.RefillLifePopup!.Show()),
            ("more booster", ui.MoreBoosterPopup!, () => ui.MoreBoosterPopup!.Show(BoosterType.Fever)),
            ("out of space", ui.OutOfSpacePopup!, () => ui.OutOfSpacePopup!.Show()),
        ];
        foreach ((string name, BasePopup popup, Action show) in looks)
        {
            // The looks share one game, so each popup gets time to open before its boxes are read
            // and time to close before the next one shows. A popup still closing could answer the
            // hit test in Check in place of the next one's button.
            game.Do(show);
            game.Seconds(0.5f);
            Check(game, popup, name, width, height);
            game.Do(popup.Hide);
            game.Seconds(0.4f);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheCoinPillOverTheMoreBoosterOfferNeverCoversTheLevelsTitle(int width, int height)
    {
        var game = new PopupGame(lives: 3, width: width, height: height);
        UIManager ui = game.UI;
        game.Do(() => ui.ShowMoreBoosterPopup(BoosterType.Magnet));
        game.Seconds(0.5f);
        UiBox coins = ui.ResourcePanel!.coinBar!.Node.FindChild("Pill")!.GetComponent<UiRect>()!.ScreenBox;
        Node title = ui.GamePanel!.currentText!.Node.Parent!;
        UiBox titleBox = title.GetComponent<UiRect>()!.ScreenBox;
        // The comparisons are strict, so boxes that only share an edge do not overlap: a pill
        // whose Bottom is 100 and a title whose Y is 100 pass.
        bool overlap = coins.X < titleBox.Right && titleBox.X < coins.Right && coins.Y < titleBox.Bottom && titleBox.Y < coins.Bottom;
        // Two outcomes pass: the title is switched off while the offer is open, or it stays active
        // and clear of the pill. After the hide it must be active in both cases.
        Assert.False(title.ActiveInHierarchy && overlap, $"the coin pill {coins} covers the level's title {titleBox}");

        game.Do(ui.HideMoreBoosterPopup);
        game.Seconds(0.4f);
        Assert.True(title.ActiveInHierarchy);
    }

    private static void Check(PopupGame game, BasePopup popup, string look, int width, int height)
    {
        var buttons = new List<UiButton>();
        popup.Node.GetComponentsInChildren(buttons);
        // Buttons that take no input are left out. The NotEmpty check then keeps the loops below
        // from passing on an empty list.
        buttons.RemoveAll(b => !b.IsInteractable);
        Assert.NotEmpty(buttons);
        foreach (UiButton b in buttons)
        {
            UiBox box = b.Node.GetComponent<UiRect>()!.ScreenBox;
            Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= width && box.Bottom <= height,
                $"{look}: {b.Node.Name} at {box} is outside {width} x {height}");
            // Lying inside the window is not enough: the hit test at the button's centre must
            // return this very button, so one covered by another selectable fails.
            Assert.Same(b, game.Scene.Interface.SelectableAt(box.Center));
        }
        // Starting j at i + 1 compares each pair once and no button with itself; three buttons
        // give the pairs 0-1, 0-2 and 1-2.
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
        {
            UiBox a = buttons[i].Node.GetComponent<UiRect>()!.ScreenBox, c = buttons[j].Node.GetComponent<UiRect>()!.ScreenBox;
            Assert.False(a.Overlaps(c), $"{look}: {buttons[i].Node.Name} and {buttons[j].Node.Name} overlap at {width} x {height}");
        }
    }
}
