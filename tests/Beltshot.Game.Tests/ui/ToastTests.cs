/*
 * Checks how long toasts stay, that they let touches through, and that a new one takes over from
 * the old, by running the game to just before and just after the expected end.
 */
namespace Beltshot.Game.Tests.UI;

public sealed class ToastTests
{
    private readonly InterfaceGame game = new();

    [Fact]
    public void AToastOfNoDurationStays005SecondsAfterItsFadeInAndNeverCatchesATouch()
    {
        var toast = game.UI.ToastPanel!;
        game.Do(() => game.UI.ShowToast("Hello", 0f));
        // Still up at 0.27 s and gone by 0.32 s, even with a duration of zero.
        game.Run(0.27f);
        Assert.True(toast.IsVisible);
        Assert.Equal("Hello", toast.messageText!.Text);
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
        // Time counts from the second call: the toast is still up 1.95 s after it and gone at 2.05
        // s.
        game.Run(1.95f);
        Assert.True(toast.IsVisible);
        Assert.Equal("Two", toast.messageText!.Text);
        game.Run(0.1f);
        Assert.False(toast.IsVisible);
    }
}
