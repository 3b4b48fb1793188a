/*
 * Shows toasts in a simulated interface, runs its clock for a chosen time and then reads whether
 * the toast is visible. The first two tests use the shared fixture, while the third builds a
 * PopupGame and plays a level, because the tutorial hint belongs to the level's panel.
 */
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Tests.UI;

public sealed class ToastTests
{
    private readonly InterfaceGame game = new();

    [Fact]
    public void AToastOfNoDurationStays005SecondsAfterItsFadeInAndNeverCatchesATouch()
    {
        var toast = game.UI.ToastPanel!;
        game.Do(() => game.UI.ShowToast("Hello", 0f));
        game.Run(0.27f);
        Assert.True(toast.IsVisible);
        Assert.Equal("Hello", toast.messageText!.Text);
        // Passes when the ray hits nothing and also when it hits a node that has no ToastPanel
        // above it.
        Assert.Null(game.Scene.Interface.Raycast(InterfaceGame.Centre(toast.messageText))?.Node.GetComponentInParent<Beltshot.Game.UI.ToastPanel>());
        game.Run(0.05f);
        Assert.False(toast.IsVisible);
    }

    [Fact]
    public void ASecondToastReplacesTheTextAndRestartsTheTime()
    {
        var toast = game.UI.ToastPanel!;
        game.Do(() => game.UI.ShowToast("One"));
        game.Run(1f);
        game.Do(() => game.UI.ShowToast("Two"));
        // This is 2.95 s after the first toast but 1.95 s after the second, so the toast is still
        // up only if the second call restarted the time.
        game.Run(1.95f);
        Assert.True(toast.IsVisible);
        Assert.Equal("Two", toast.messageText!.Text);
        game.Run(0.1f);
        Assert.False(toast.IsVisible);
    }

    [Fact]
    public void OnTheFirstLevelTheTutorialsHintStepsAsideWhileAToastTakesItsPlace()
    {
        var level = new PopupGame();
        level.Play();
        Node hint = level.UI.GamePanel!.tutorialHint!;
        level.Seconds(0.5f);
        Assert.True(hint.ActiveInHierarchy);

        level.Do(() => level.UI.ShowToast("You can select any shooter in the queue."));
        level.Seconds(1f);
        Assert.False(hint.ActiveInHierarchy);
        level.Seconds(2f);
        Assert.True(hint.ActiveInHierarchy);
    }
}
