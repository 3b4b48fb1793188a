namespace Beltshot.Game.Session;

public sealed partial class GameManager
{
    private BoardingPace? boardingPace;

    // The shooters' boarding pace, on the game clock.
    private BoardingPace Pace => boardingPace ??= new BoardingPace(() => gameConfig, () => Scene?.Time.GameTime ?? 0d);

    /// <summary>Seconds that must pass between two shooters starting to board; 0 (no limit) without a configuration.</summary>
    public float GetMinSecondsBetweenFollowerConveyorBoard() => Pace.MinSecondsBetweenStarts;

    /// <summary>How long a boarding tap made now has to wait for its turn.</summary>
    public float GetWaitBeforeNextConveyorBoardAttempt() => Pace.WaitBeforeNextStart();

    /// <summary>Books the turn of a shooter that has just started boarding (see <see cref="BoardingPace.BookStart"/>).</summary>
    public void CommitConveyorBoardSlotAfterSuccessfulStart() => Pace.BookStart();
}
