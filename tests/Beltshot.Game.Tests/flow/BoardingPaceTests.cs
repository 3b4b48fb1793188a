/*
 * Checks the pace at which shooters may board the conveyor. A successful start books the next
 * allowed time, and the wait is what remains until then, never below zero. The tests move the
 * scene's clock by hand, so the waits follow from the booked times alone.
 */
using Beltshot.Engine.Scenes;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Tests.Board;

namespace Beltshot.Game.Tests.Flow;

public class BoardingPaceTests
{
    /// <summary>
    /// The minimum is a float and the clock a double, so 0.35 is met only approximately.
    /// </summary>
    private const double Precision = 1e-5;

    private static (GameManager Game, Scene Scene) Start(GameConfig? config)
    {
        var level = new LevelScene(withGame: true, configureGame: g => g.gameConfig = config);
        return (level.GameManager, level.Scene);
    }

    // Moves the game clock on without running frames; whole quarter seconds add up exactly.
    private static void AdvanceTo(Scene scene, double gameTime)
    {
        // The last step is whatever remains, cast to float, so the loop stops within 1e-9 of the
        // target instead of waiting for equality.
        while (gameTime - scene.Time.GameTime > 1e-9)
            scene.Time.Advance((float)Math.Min(0.25, gameTime - scene.Time.GameTime));
    }

    [Fact]
    public void BookingsSpreadTapsThatComeTogetherOneMinimumApart()
    {
        (GameManager game, Scene scene) = Start(new GameConfig { minSecondsBetweenFollowerConveyorBoard = 0.35f });
        AdvanceTo(scene, 10.0);
        Assert.Equal(0f, game.GetWaitBeforeNextConveyorBoardAttempt());

        game.CommitConveyorBoardSlotAfterSuccessfulStart();
        Assert.Equal(0.35, game.GetWaitBeforeNextConveyorBoardAttempt(), Precision);

        AdvanceTo(scene, 10.1);
        // The wait is worked out from the clock on each call: booked 10.35 less 10.1 leaves 0.25.
        Assert.Equal(0.25, game.GetWaitBeforeNextConveyorBoardAttempt(), Precision);

        // Booked from the stored 10.35, not from now: the next start is at 10.7.
        AdvanceTo(scene, 10.2);
        game.CommitConveyorBoardSlotAfterSuccessfulStart();
        // 10.35 + 0.35 = 10.7, and 10.7 - 10.2 = 0.5.
        Assert.Equal(0.5, game.GetWaitBeforeNextConveyorBoardAttempt(), Precision);

        // Once the booked time has passed, a booking counts from now: 11.35.
        AdvanceTo(scene, 11.0);
        // The booked 10.7 is 0.3 s in the past, and the wait is exactly 0, not -0.3.
        Assert.Equal(0f, game.GetWaitBeforeNextConveyorBoardAttempt());
        game.CommitConveyorBoardSlotAfterSuccessfulStart();
        Assert.Equal(0.35, game.GetWaitBeforeNextConveyorBoardAttempt(), Precision);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void WithoutAMinimumEveryWaitIsZeroAndBookingsChangeNothing(float minimum)
    {
        // Kept in a variable because the test changes the minimum later, and the running game must
        // read the new value.
        var config = new GameConfig { minSecondsBetweenFollowerConveyorBoard = minimum };
        (GameManager game, Scene scene) = Start(config);
        AdvanceTo(scene, 10.0);

        game.CommitConveyorBoardSlotAfterSuccessfulStart();
        // A second booking would push the time further out if bookings were still being added up.
        game.CommitConveyorBoardSlotAfterSuccessfulStart();
        Assert.Equal(0f, game.GetMinSecondsBetweenFollowerConveyorBoard());
        Assert.Equal(0f, game.GetWaitBeforeNextConveyorBoardAttempt());

        // Nothing was booked: with a pace switched on now, the next tap may still board at once.
        config.minSecondsBetweenFollowerConveyorBoard = 0.35f;
        Assert.Equal(0f, game.GetWaitBeforeNextConveyorBoardAttempt());
    }

    [Fact]
    public void WithoutAConfigurationThePaceIsOff()
    {
        (GameManager game, Scene scene) = Start(null);
        AdvanceTo(scene, 3.0);
        game.CommitConveyorBoardSlotAfterSuccessfulStart();

        Assert.Equal(0f, game.GetMinSecondsBetweenFollowerConveyorBoard());
        Assert.Equal(0f, game.GetWaitBeforeNextConveyorBoardAttempt());
    }
}
