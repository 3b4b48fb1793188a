namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// The pace of boardings: two shooters never start for the belt closer together than the game allows. A tap asks
/// how long it must wait, and a shooter that has started boarding books its turn. The game manager keeps it.
/// </summary>
public interface IBoardingPace
{
    /// <summary>Seconds a boarding tap made now has to wait for its turn; 0 when it may go at once.</summary>
    float GetWaitBeforeNextConveyorBoardAttempt();

    /// <summary>Books the turn of a shooter that has just started boarding.</summary>
    void CommitConveyorBoardSlotAfterSuccessfulStart();
}
