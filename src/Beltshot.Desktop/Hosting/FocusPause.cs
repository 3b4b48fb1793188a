using Beltshot.Game.Session;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Pauses a level in play when the window loses the keyboard focus, and deals with the return. Only a change
/// counts: a window that never had the focus (a virtual X server has no window manager to give it) is never
/// paused, and a game the player paused already is left as it is, on the way out and on the way back.
/// </summary>
public sealed class FocusPause
{
    private bool hadFocus;
    private bool pausedHere;

    /// <summary>What the return does to the game this paused: the settings popup, from which the player resumes.</summary>
    public Action<GameManager> OnReturn { get; set; } = static game => game.ShowSettingsPopup();

    /// <summary>Whether the level is paused because the window lost the focus.</summary>
    public bool PausedByFocus => pausedHere;

    /// <summary>Call once a frame with the window's focus and the game (null when none is running).</summary>
    public void Update(bool focused, GameManager? game)
    {
        if (focused)
        {
            hadFocus = true;
            if (!pausedHere) return;
            pausedHere = false;
            // Only a game still paused the way this left it: a level left meanwhile is not brought back.
            if (game is { FlowState: GameFlowState.PAUSED }) OnReturn(game);
            return;
        }
        if (!hadFocus || pausedHere || game is not { FlowState: GameFlowState.IN_GAME }) return;
        game.PauseGameplay();
        pausedHere = game.FlowState == GameFlowState.PAUSED;
    }
}
