using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Session;
using Beltshot.Game.Setup;
using Beltshot.Game.UI;

namespace Beltshot.Game.Bot;

/// <summary>
/// The bot's hand on the interface: between levels it presses what a player would press, at the button's place on
/// the screen and only once the button takes input there: play on the home screen, next level on the win screen,
/// retry on the out-of-space popup, "Got it!" on a booster's introduction. With no life left it takes the advert's
/// free life first.
/// </summary>
public sealed class InterfaceBot(GameScene game, Action<Vector2> click)
{
    /// <summary>Real seconds between two presses, so one press is seen through before the next.</summary>
    public const float PressInterval = 0.5f;

    /// <summary>How long the bot waits for a retry button before retrying through the game manager itself.</summary>
    public const float RetryWait = 2f;

    private double nextPress;
    private double lostSince = double.NaN;

    public int Presses { get; private set; }

    /// <summary>Called once a frame; presses at most one button.</summary>
    public void Act()
    {
        Scene scene = game.Scene;
        GameManager manager = game.GameManager;
        double now = scene.Time.UnscaledTime;
        if (manager.FlowState != GameFlowState.OUT_OF_SPACE) lostSince = double.NaN;
        if (now < nextPress) return;
        UIManager ui = game.UI;
        switch (manager.FlowState)
        {
            case GameFlowState.IN_HOME:
                if (manager.GetCurrentLife() <= 0) manager.TryRefillOneLifeByAds();
                Press(ui.HomePanel?.playButton, now);
                break;
            case GameFlowState.PAUSED:
                if (ui.BoosterIntroPopup is { IsOpen: true } intro) Press(intro.gotItButton, now);
                break;
            case GameFlowState.LEVEL_COMPLETE:
                Press(ui.LevelCompletePanel?.nextLevelButton, now);
                break;
            case GameFlowState.OUT_OF_SPACE:
                if (double.IsNaN(lostSince)) lostSince = now;
                UiButton? retry = ui.OutOfSpacePopup?.Node.FindDeep("RetryButton")?.GetComponent<UiButton>();
                if (!Press(retry, now) && now - lostSince > RetryWait)
                {
                    nextPress = now + PressInterval;
                    manager.RetryCurrentLevelAfterOutOfSpace();
                }
                break;
        }
    }

    private bool Press(UiButton? button, double now)
    {
        if (button is null || !IsPressable(game.Scene, button)) return false;
        click(button.Node.GetComponent<UiRect>()!.ScreenBox.Center);
        Presses++;
        nextPress = now + PressInterval;
        return true;
    }

    /// <summary>The button takes input and is the topmost interactable element at its own middle.</summary>
    public static bool IsPressable(Scene scene, UiButton button) =>
        button.IsInteractable && button.Node.GetComponent<UiRect>() is { } rect && scene.Interface.SelectableAt(rect.ScreenBox.Center) == button;
}
