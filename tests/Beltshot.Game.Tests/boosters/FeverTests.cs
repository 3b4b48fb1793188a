/*
 * Plays a small walled level and checks fever from the outside: recorded events, ammunition,
 * bullets, shooter positions and the running routine. Playing starts the level, Park puts chosen
 * shooters into waiting slots, and UseBooster or the F key begins fever. The first wave is fired
 * inside that call, while later ones need the host to run frames, so the frame counts in the tests
 * are exact. Parking has to come before fever, and Events is cleared in between wherever the whole
 * list is compared, so that setup events do not count.
 */
using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Kernel;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Boosters;

/// <summary>Fever in a level being played: shooters parked after a lap without a shot, fired wave after wave.</summary>
public class FeverTests
{
    // In the walled row level blue is colour 0, red 1, and a green shooter has no cube at all.
    private const int RedIndex = 1;
    /// <summary>
    /// Waves are 0.05 s apart, which this host covers in three frames; a different interval or
    /// frame length makes the ammunition checks below fail.
    /// </summary>
    private const int FramesPerWave = 3;

    /// <summary>
    /// Each tuple is a shooter's colour and its rounds, and its position in the list is the index
    /// later given to Park.
    /// </summary>
    private static BoosterGame Playing(int reds, params (string, int)[] shooters)
    {
        var game = new BoosterGame([BoosterGame.WalledRedRow(reds, shooters)]);
        game.StartLevel();
        return game;
    }

    [Fact]
    public void OneShooterWithThreeRoundsFiresThreeWavesIsReleasedAndFeverEndsWithTwoCubesLeft()
    {
        BoosterGame game = Playing(5, (BoosterGame.Red, 3));
        // Position and hat are read before fever starts, because the first wave lifts the shooter
        // within the call itself.
        Follower shooter = game.Park(0);
        Vector3 parkedAt = shooter.Node.Position;
        Node hat = shooter.Node.FindChild("Hat")!;
        game.Events.Clear();

        Assert.True(game.Do(b => b.UseBooster(BoosterType.Fever)));

        // The first wave is fired at once, from a shooter lifted 1.5 and wearing its hat.
        Assert.Equal(["amount Fever 2", "state In_Fever", "used Fever"], game.Events);
        Assert.Equal(2, shooter.AmmoCount);
        Assert.Single(game.Bullets());
        Assert.Equal(parkedAt + new Vector3(0f, 1.5f, 0f), shooter.Node.Position);
        Assert.True(hat.ActiveSelf);

        // The next waves follow 0.05 s apart: three frames.
        game.Host.RunFrames(FramesPerWave - 1);
        // Two frames after the first wave nothing more may have been fired; the single step that
        // follows is the third frame and brings the second wave. Together they pin the interval
        // from both sides.
        Assert.Equal(2, shooter.AmmoCount);
        game.Host.Step();
        Assert.Equal(1, shooter.AmmoCount);
        game.Host.RunFrames(FramesPerWave);
        // The third wave spends the last round and releases the shooter, yet fever is still on: it
        // ends only when a later step looks for shooters and finds none.
        Assert.Equal(FollowerState.RELEASE, shooter.State);
        Assert.Equal(BoosterState.In_Fever, game.Manager.CurrentBoosterState);

        // The next step finds nobody left to fire and ends fever; the released shooter is back where it parked.
        game.Host.RunFrames(FramesPerWave);
        Assert.Equal(BoosterState.None_Booster, game.Manager.CurrentBoosterState);
        Assert.Equal("state None_Booster", game.Events[^1]);
        Assert.Null(game.Board.Fever.feverShotRoutine);
        // A released shooter may already have been destroyed by now, so its position counts only
        // if it still exists.
        Assert.True(shooter.IsDestroyed || shooter.Node.Position == parkedAt);

        // Bullets outlive fever, so the cubes are counted only after the last one has gone and 30
        // more frames have passed. Three rounds into five red cubes leave two.
        Assert.True(game.Host.RunUntil(() => game.Bullets().Count == 0, 120));
        game.Host.RunFrames(30);
        Assert.Equal(2, game.LiveCubes(RedIndex));
        Assert.True(shooter.IsDestroyed);
    }

    [Fact]
    public void TwoShootersOfOneColourFireAtTwoDifferentCubesInOneWave()
    {
        BoosterGame game = Playing(5, (BoosterGame.Red, 3), (BoosterGame.Red, 3));
        Follower first = game.Park(0);
        Follower second = game.Park(1);
        Assert.NotSame(first, second);

        Assert.True(game.Do(b => b.UseBooster(BoosterType.Fever)));

        List<FollowerBullet> bullets = game.Bullets();
        Assert.Equal(2, bullets.Count);
        // The first shooter's bullet marks its cube as assigned, and the second must then choose
        // another, or two rounds would be spent on one cube.
        Assert.NotSame(bullets[0].HomingTarget, bullets[1].HomingTarget);
        Assert.All(bullets, b => Assert.True(b.HomingTarget!.IsAssignBullet));
        Assert.Equal(2, first.AmmoCount);
        Assert.Equal(2, second.AmmoCount);
    }

    [Fact]
    public void FeverEndsAtOnceWhenNoParkedShooterHasACubeOfItsColourAndTheFeverIsNotGivenBack()
    {
        BoosterGame game = Playing(5, (BoosterGame.Green, 3));
        Follower green = game.Park(0);
        Vector3 parkedAt = green.Node.Position;
        game.Events.Clear();

        for (int use = 0; use < 2; use++)
        {
            Assert.True(game.Do(b => b.UseBooster(BoosterType.Fever)));

            // The None_Booster event comes before the used event because fever starts and ends
            // inside the one UseBooster call. The use still counts: it returns true and the stock
            // goes from 3 to 2, then to 1.
            Assert.Equal([$"amount Fever {2 - use}", "state In_Fever", "state None_Booster", "used Fever"], game.Events);
            Assert.Empty(game.Bullets());
            Assert.Equal(3, green.AmmoCount);
            Assert.Equal(parkedAt, green.Node.Position);
            Assert.False(green.Node.FindChild("Hat")!.ActiveSelf);
            // Nothing is left running, so the second fever runs its own first step.
            Assert.Null(game.Board.Fever.feverShotRoutine);
            game.Events.Clear();
            game.Host.Step();
        }
    }

    [Fact]
    public void ShootersStayParkedThroughFeverAndDropBackToExactlyWhereTheyStoodWhateverTheLift()
    {
        // Six rounds against five cubes: two waves take four cubes, the third has one cube left
        // for two shooters, so the second one cannot fire its last round.
        BoosterGame game = Playing(5, (BoosterGame.Red, 3), (BoosterGame.Red, 3));
        Follower first = game.Park(0);
        Follower second = game.Park(1);
        Vector3 firstAt = first.Node.Position, secondAt = second.Node.Position;
        game.Do(b => b.UseBooster(BoosterType.Fever));

        // Taps are ignored while fever lasts, also on a shooter that could board.
        game.ClickOn(second);
        game.Host.Step();
        Assert.Equal(FollowerState.IN_WAITING, second.State);

        // The lift is changed in the middle of fever. The next wave must place the shooter at its
        // remembered spot plus 3, not add 3 to the 1.5 it is already raised, which would give 4.5.
        game.Board.feverWaitingWorldYOffsetY = 3f;
        game.Host.RunFrames(FramesPerWave);
        Assert.Equal(secondAt + new Vector3(0f, 3f, 0f), second.Node.Position);

        // Five cubes for six rounds: the second shooter keeps one round, and fever ends once every red cube is gone.
        Assert.True(game.Host.RunUntil(() => game.Manager.CurrentBoosterState == BoosterState.None_Booster, 300));
        // No wait for bullets is needed here: with a round still in hand, fever lasts until the
        // last red cube is gone.
        Assert.Equal(0, game.LiveCubes(RedIndex));
        Assert.True(first.IsDestroyed || first.Node.Position == firstAt);
        Assert.Equal(secondAt, second.Node.Position);
        Assert.Equal(1, second.AmmoCount);
        Assert.False(second.Node.FindChild("Hat")!.ActiveSelf);
        // The remembered positions are emptied with fever, so a later fever has to record fresh
        // ones.
        Assert.Empty(game.Board.Fever.feverWaitingBaselineWorldPos);
    }

    [Fact]
    public void PausingHoldsTheWaves()
    {
        BoosterGame game = Playing(5, (BoosterGame.Red, 4));
        Follower shooter = game.Park(0);
        game.Do(b => b.UseBooster(BoosterType.Fever));
        using (game.Scene.MakeCurrent()) game.GameManager.PauseGameplay();

        // Thirty frames would be ten waves if the game were running. The shooter stays at 3, its
        // four rounds less the one fired at once.
        game.Host.RunFrames(30);
        Assert.Equal(3, shooter.AmmoCount);

        using (game.Scene.MakeCurrent()) game.GameManager.ResumeGameplay();
        // One interval after resuming brings a single wave; those missed during the pause are not
        // made up.
        game.Host.RunFrames(FramesPerWave);
        Assert.Equal(2, shooter.AmmoCount);
    }

    [Fact]
    public void AnotherBoosterEndsFeverAndPutsTheShootersBack()
    {
        BoosterGame game = Playing(5, (BoosterGame.Red, 4), (BoosterGame.Blue, 1), (BoosterGame.Blue, 1));
        Follower shooter = game.Park(0);
        Vector3 parkedAt = shooter.Node.Position;
        game.Do(b => b.UseBooster(BoosterType.Fever));

        // The switch happens within this call: the checks that follow run before any frame, so
        // stopping the routine and lowering the shooter cannot be left to a later step.
        Assert.True(game.Do(b => b.UseBooster(BoosterType.Magnet)));

        Assert.Equal(BoosterState.In_Magnet, game.Manager.CurrentBoosterState);
        Assert.Null(game.Board.Fever.feverShotRoutine);
        Assert.Equal(parkedAt, shooter.Node.Position);
        // Ten frames would hold three more waves, so a count still at 3 shows that no wave fires
        // after the switch.
        game.Host.RunFrames(10);
        Assert.Equal(3, shooter.AmmoCount);
    }

    [Fact]
    public void LeavingTheLevelStopsFeverAndClearsTheState()
    {
        BoosterGame game = Playing(5, (BoosterGame.Red, 4));
        game.Park(0);
        game.Do(b => b.UseBooster(BoosterType.Fever));
        game.Events.Clear();

        using (game.Scene.MakeCurrent()) game.GameManager.ExitToHomeAfterOutOfSpace();

        // Exactly one event is expected: leaving resets the state once and reports no booster as
        // used.
        Assert.Equal(["state None_Booster"], game.Events);
        Assert.Null(game.Board.Fever.feverShotRoutine);
        Assert.Empty(game.Board.Fever.feverWaitingBaselineWorldPos);
        Assert.Equal(BoosterState.None_Booster, game.Manager.CurrentBoosterState);
    }

    [Theory]
    [InlineData(3, 2, false, false, true)] // a Fever from the stock
    [InlineData(0, 0, false, true, true)]   // none left, a developer build's keys on: fever for free
    [InlineData(0, 0, false, false, false)] // none left, as a player plays: nothing
    [InlineData(3, 3, true, false, false)]  // nobody parked: the toast
    public void KeyFStartsFever(int stock, int stockAfter, bool nobodyParked, bool overlay, bool fever)
    {
        BoosterGame game = Playing(5, (BoosterGame.Red, 3));
        game.Scene.Debug.DeveloperKeys = overlay;
        if (!nobodyParked) game.Park(0);
        // The stock is set after the level has started and the shooter is parked, and the event
        // this may raise is cleared before the key press.
        game.Manager.SetBoosterAmount(BoosterType.Fever, stock);
        game.Events.Clear();

        game.Host.PressKey(Key.F);

        Assert.Equal(stockAfter, game.Manager.GetBoosterAmount(BoosterType.Fever));
        // Counting the events, instead of only looking for one, also catches a key press that
        // starts fever twice.
        Assert.Equal(fever ? 1 : 0, game.Events.Count(e => e == "state In_Fever"));
        Assert.Equal(nobodyParked, game.Messages(LogLevel.Info).Contains(BoosterManager.FeverNoWaitingSlotsToastMessage));
    }

    /// <summary>
    /// A value below 0.01 is not raised to 0.01 but replaced by 0.05, as 0.005 shows; NaN gets the
    /// same 0.05. The limit 0.01 itself is accepted unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.05f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(float.NaN, 0.05f)]
    public void TheTimeBetweenWavesIsAtLeastAHundredthOfASecond(float configured, float used)
    {
        var game = new BoosterGame([], new GameConfig { feverShotIntervalSeconds = configured });

        Assert.Equal(used, game.Board.GetFeverShotIntervalSeconds());
    }
}
