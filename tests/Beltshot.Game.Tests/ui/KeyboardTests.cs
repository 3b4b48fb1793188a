using Beltshot.Engine.Input;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The game without the mouse: Tab, the arrows, Enter and Esc through every popup, and the number keys in a level.</summary>
public class KeyboardTests
{
    // Each popup as a player meets it, with the buttons Tab goes through in order (the close button last).
    public static TheoryData<string, string> Popups => new()
    {
        { "settings at home", "SoundVolume/Quieter SoundVolume/Louder SoundSwitch MusicVolume/Quieter MusicVolume/Louder MusicSwitch VibrationSwitch ColorBlindSwitch ReducedMotionSwitch BackgroundMuteSwitch RecordsSwitch Close" },
        { "settings in a level", "SoundVolume/Quieter SoundVolume/Louder SoundSwitch MusicVolume/Quieter MusicVolume/Louder MusicSwitch VibrationSwitch ColorBlindSwitch ReducedMotionSwitch BackgroundMuteSwitch RecordsSwitch Actions/Restart Actions/Home Close" },
        { "lost life, restart", "Restart Close" },
        { "only life", "KeepPlaying Close" },
        { "refill life", "MoreLifeByCoins Close" },
        { "more booster", "BuyByCoins BuyByAds Close" },
        { "out of space", "RetryButton Close" },
        { "shop", "Buy Buy Buy Buy Buy Buy Buy Buy Buy FreeCoins Restore Close" },
    };

    private static BasePanel Open(PopupGame game, string popup)
    {
        UIManager ui = game.UI;
        if (popup is "settings in a level" or "out of space" or "more booster") game.Play();
        BasePanel panel = popup switch
        {
            "settings at home" => ui.SettingPopup!,
            "settings in a level" => ui.SettingPopup!,
            "lost life, restart" => ui.LostLifePopup!,
            "only life" => ui.OnlyLifePopup!,
            "refill life" => ui.RefillLifePopup!,
            "more booster" => ui.MoreBoosterPopup!,
            "out of space" => ui.OutOfSpacePopup!,
            _ => ui.ShopPanel!,
        };
        game.Do(() =>
        {
            switch (popup)
            {
                case "settings at home": game.Manager.ShowSettingsPopup(); break;
                case "settings in a level": game.Manager.ShowSettingsPopup(); break;
                case "lost life, restart": ui.ShowLostLifePopup(LostLifePopupMode.Restart); break;
                case "only life": ui.ShowOnlyLifePopup(); break;
                case "refill life": ui.ShowRefillLifePopup(); break;
                case "more booster": ui.ShowMoreBoosterPopup(BoosterType.Fever); break;
                case "out of space": game.Manager.RequestGameOver(); break;
                default: ui.ShowShopPanel(); break;
            }
        });
        game.WaitShown(panel);
        game.Seconds(0.2f);
        return panel;
    }

    private static string NameOf(UiSelectable? s)
    {
        if (s is null) return "none";
        string name = s.Node.Name;
        Beltshot.Engine.Scenes.Node? parent = s.Node.Parent;
        // A button named for what it does keeps its name; a stepper's buttons and the level actions say whose they are.
        return parent is not null && parent.Name is "Actions" or "SoundVolume" or "MusicVolume" ? parent.Name + "/" + name : name;
    }

    private static List<string> TabRound(PopupGame game, int most)
    {
        var seen = new List<UiSelectable?>();
        for (int i = 0; i < most; i++)
        {
            game.Key(Key.Tab);
            UiSelectable? now = game.Scene.Interface.Keyboard.Current;
            if (seen.Count > 0 && now == seen[0]) break;
            seen.Add(now);
        }
        return seen.Select(NameOf).ToList();
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void TabGoesRoundThePopupsButtonsInReadingOrderWithTheCloseButtonLast(string popup, string expected)
    {
        var game = new PopupGame(lives: 3, coins: 5000);
        BasePanel panel = Open(game, popup);
        List<string> order = TabRound(game, 40);
        Assert.Equal(expected, string.Join(" ", order));
        // Every button of the popup that takes a press is on the way, those scrolled out of sight too.
        var buttons = new List<UiSelectable>();
        panel.Node.GetComponentsInChildren(buttons);
        Assert.Equal(buttons.Count(b => b.IsInteractable), order.Count);
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void EnterPressesTheFocusedButtonShiftTabGoesBackAndEscCloses(string popup, string expected)
    {
        var game = new PopupGame(lives: 3, coins: 5000);
        BasePanel panel = Open(game, popup);
        var pressed = new List<UiSelectable>();
        game.Scene.Interface.Clicked += pressed.Add;

        // The first Tab shows the ring on the first button; Shift+Tab from there goes round to the last, the close button.
        game.Key(Key.Tab);
        Assert.Equal(expected.Split(' ')[0], NameOf(game.Scene.Interface.Keyboard.Current));
        Assert.True(game.Scene.Interface.Keyboard.RingVisible);
        game.Scene.Input.PressKey(Key.LeftShift);
        game.Key(Key.Tab);
        game.Scene.Input.ReleaseKey(Key.LeftShift);
        UiSelectable? last = game.Scene.Interface.Keyboard.Current;
        Assert.Equal(expected.Split(' ')[^1], NameOf(last));

        // The arrows move as Tab does.
        game.Key(Key.Down);
        Assert.Equal(expected.Split(' ')[0], NameOf(game.Scene.Interface.Keyboard.Current));
        game.Key(Key.Up);
        Assert.Same(last, game.Scene.Interface.Keyboard.Current);

        // Enter presses the close button as a click would, and the popup closes.
        game.Key(Key.Enter);
        Assert.Equal([last!], pressed);
        Assert.True(game.Host.RunUntil(() => panel is not { IsOpen: true }, 60), $"{popup} stayed open after Enter on its close button");

        // Opened again, Esc closes it as before.
        var again = new PopupGame(lives: 3, coins: 5000);
        BasePanel reopened = Open(again, popup);
        again.Key(Key.Escape);
        Assert.True(again.Host.RunUntil(() => reopened is not { IsOpen: true }, 60), $"{popup} stayed open after Esc");
    }

    [Fact]
    public void TheRingLeavesWithThePointerAndMovesIntoAPopupOpenedOverIt()
    {
        var game = new PopupGame(lives: 3);
        game.Seconds(0.5f);
        game.Key(Key.Tab);
        Assert.True(game.Scene.Interface.Keyboard.RingVisible);
        // Enter on the gear (Tab until it is focused) opens the settings, and the ring moves into them.
        UiButton gear = game.UI.HomePanel!.settingButton!;
        for (int i = 0; i < 10 && game.Scene.Interface.Keyboard.Current != gear; i++) game.Key(Key.Tab);
        Assert.Same(gear, game.Scene.Interface.Keyboard.Current);
        game.Key(Key.Enter);
        game.WaitShown(game.UI.SettingPopup!);
        game.Seconds(0.1f);
        Assert.True(game.Scene.Interface.Keyboard.RingVisible);
        Assert.Equal("SoundVolume/Quieter", NameOf(game.Scene.Interface.Keyboard.Current));

        // A move of the mouse puts the ring away; the next Tab brings it back where it was.
        game.Scene.Input.SetPointer(new System.Numerics.Vector2(10f, 10f));
        game.Seconds(0.05f);
        Assert.False(game.Scene.Interface.Keyboard.RingVisible);
        game.Key(Key.Tab);
        Assert.Equal("SoundVolume/Quieter", NameOf(game.Scene.Interface.Keyboard.Current));
    }
}

/// <summary>The number keys in a level: each takes the front shooter of its column, counted from the left as the player sees them.</summary>
public class ColumnKeyTests
{
    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit2, 1)]
    [InlineData(Key.Digit3, 2)]
    [InlineData(Key.Digit4, -1)]
    [InlineData(Key.Digit5, -1)]
    public void ANumberKeySendsTheFrontShooterOfItsColumn(Key key, int fromLeft)
    {
        var game = new PopupGame(lives: 3);
        game.Play();
        game.Seconds(0.3f);
        // The three front shooters as the camera shows them, left to right (the fourth waits behind the first column).
        Beltshot.Engine.Rendering.Camera camera = game.Scene.Rendering.MainCamera!;
        List<Follower> front = game.Game.Queue.Followers.Take(3).Select(f => f!)
            .OrderBy(f => camera.WorldToScreenPoint(f.Node.Position).X).ToList();
        Assert.All(front, f => Assert.Equal(FollowerState.IN_QUEUE, f.State));

        game.Key(key);
        game.Seconds(0.1f);

        for (int i = 0; i < front.Count; i++)
            Assert.Equal(i == fromLeft, front[i].State != FollowerState.IN_QUEUE);
    }

    [Fact]
    public void ANumberKeyDoesNothingWhileThePauseSettingsAreOpen()
    {
        var game = new PopupGame(lives: 3);
        game.Play();
        game.Pause();
        game.Key(Key.Digit1);
        game.Seconds(0.1f);
        Assert.All(game.Game.Queue.Followers.Where(f => f is not null), f => Assert.Equal(FollowerState.IN_QUEUE, f!.State));
    }
}
