using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// The UI manager behind a game manager's screens, for the callers that still reach the interface through the game
/// manager (the shop's and payments' screens, play's toasts and tutorial, the desktop's crash notice); the
/// interface's own panels and popups are handed it. Null while no interface is there or once it is gone.
/// </summary>
public static class GameManagerScreens
{
    extension(GameManager game)
    {
        public UIManager? UIManager => game.screens is UIManager { IsDestroyed: false } ui ? ui : null;
    }
}
