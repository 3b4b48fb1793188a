using Beltshot.Game.Session;

namespace Beltshot.Game.UI;

/// <summary>
/// The UI manager behind a game manager's screens, for the callers that still reach the interface through the game
/// manager (the desktop's crash notice and sample); the interface's panels and the payment faces are handed it. Null while no interface is there or once it is gone.
/// </summary>
public static class GameManagerScreens
{
    extension(GameManager game)
    {
        public UIManager? UIManager => game.screens is UIManager { IsDestroyed: false } ui ? ui : null;
    }
}
