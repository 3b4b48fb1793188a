/*
 * Phases of play that decide which player requests the game manager accepts.
 */
namespace Beltshot.Game.Session;

public enum GameFlowState
{
    IN_HOME = 0,
    IN_GAME = 1,
    PAUSED = 2,
    OUT_OF_SPACE = 3,
    LEVEL_COMPLETE = 4,
}
