using Beltshot.Game.Play.Board;

namespace Beltshot.Game.Session;

// What play reads of the session, in play's own words: the flow state as the questions the board, the belt, the
// shooters and the boosters ask of it.
public sealed partial class GameManager : IPlayFlow
{
    bool IPlayFlow.IsPlaying => flowState == GameFlowState.IN_GAME;

    bool IPlayFlow.IsPaused => flowState == GameFlowState.PAUSED;

    bool IPlayFlow.IsWon => flowState == GameFlowState.LEVEL_COMPLETE;

    bool IPlayFlow.IsOutOfSpace => flowState == GameFlowState.OUT_OF_SPACE;
}
