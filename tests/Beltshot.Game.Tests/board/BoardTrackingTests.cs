/*
 * Checks how the board tracks its cubes, from a pop or a destroyed node to the spawned list, the
 * colour matrix and the win. The constructor builds a level of two cubes, records flow changes and
 * starts gameplay, so each test begins IN_GAME with its own level. The tests then pop, destroy or
 * clear cubes and step the host before reading the outcome, since pops and the board's bookkeeping
 * advance with the frames.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.Tweening;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Board;

public class BoardTrackingTests
{
    /// <summary>
    /// Red in column 0 gets colour index 0 and blue in column 1 gets index 1; the matrix test
    /// relies on both.
    /// </summary>
    private const string TwoCubes = """
        {"width":2,"height":1,"cells":[
          {"row":0,"col":0,"color":"#FF0000FF"},{"row":0,"col":1,"color":"#0000FFFF"}]}
        """;

    private readonly LevelScene level = new(withGame: true);
    private readonly List<GameFlowState> flow = [];

    public BoardTrackingTests()
    {
        level.Level(1, TwoCubes);
        // Subscribed before StartGameplay, so the IN_GAME change is the first entry in the list.
        level.GameManager.OnFlowStateChanged += flow.Add;
        level.GameManager.StartGameplay();
    }

    private GameFlowState State => level.GameManager.FlowState;

    [Fact]
    public void TheLastCubesPopGrowsShrinksAndWinsTheLevelWhenItEndsNotAtTheHit()
    {
        List<PixelCube> cubes = level.Cubes();
        // Destroyed without a pop, and stepped so the board drops it; otherwise the second cube
        // would not be the last one.
        cubes[0].Node.Destroy();
        level.Host.Step();
        PixelCube last = cubes[1];

        last.PlayDestroyPopThenDestroy();
        // The collider goes off within the call itself, before any frame runs.
        Assert.False(last.Node.GetComponent<BoxCollider>()!.Enabled);

        // Counted from the hit, the peak comes at frame 8, the cube still exists at frame 15 and
        // is gone at frame 16.
        level.Host.RunFrames(8);
        Assert.Equal(new Vector3(PixelCube.PopPeakScale), last.Node.LocalScale);
        level.Host.RunFrames(7);
        Assert.False(last.IsDestroyed);
        Assert.Equal(GameFlowState.IN_GAME, State);
        // Still a cube of the board while it pops.
        Assert.True(level.Board.HasAnyBoardCubeOfColor(last.ColorIndex));
        Assert.Single(level.Board.SpawnedCubes);

        // The sixteenth frame destroys the cube, drops it from the board and completes the level,
        // all in one step.
        level.Host.Step();
        Assert.True(last.IsDestroyed);
        Assert.Equal(GameFlowState.LEVEL_COMPLETE, State);
        Assert.Empty(level.Board.SpawnedCubes);
        Assert.False(level.Board.HasAnyBoardCubeOfColor(last.ColorIndex));
    }

    [Fact]
    public void ThePopEndsAtAbsoluteScalesWhateverTheCubesOwnScale()
    {
        PixelCube cube = level.Cubes()[0];
        // Starting from 3, a pop that multiplied the cube's own scale would end at three times
        // PopEndScale.
        cube.Node.LocalScale = new Vector3(3f);
        cube.destroyPopDuration = 0f;

        cube.PlayDestroyPopThenDestroy();
        // Read as the shortest pop, 0.01 s: within the next frame.
        level.Host.Step();

        Assert.True(cube.IsDestroyed);
        Assert.Equal(new Vector3(PixelCube.PopEndScale), cube.Node.LocalScale);
        // The blue cube is still on the board, so this pop wins nothing.
        Assert.Equal(GameFlowState.IN_GAME, State);
    }

    [Fact]
    public void APopThatEndedAndWentOnToAnotherCubeIsNoLongerTheFirstCubesToStop()
    {
        List<PixelCube> cubes = level.Cubes();
        PixelCube first = cubes[0];
        PixelCube second = cubes[1];
        first.PlayDestroyPopThenDestroy();
        level.Host.RunFrames(3);
        // Kept here because the cube's own field is cleared once the pop is stopped.
        Sequence firstPop = first.destroyPopSequence!;
        // Stopped early from outside: the pop ends, and the board plays it again for the next cube hit.
        first.Node.KillTweens();
        Assert.Null(first.destroyPopSequence);

        second.PlayDestroyPopThenDestroy();
        Assert.Same(firstPop, second.destroyPopSequence);
        // The first cube no longer holds the sequence, so this call must leave the second cube's
        // pop running.
        first.KillDestroyPopTween();
        // The earlier sequence is busy with the second cube, so this pop has to use another.
        first.PlayDestroyPopThenDestroy();
        Assert.NotSame(firstPop, first.destroyPopSequence);

        // Reaching the peak on the usual eighth frame shows that the first cube's calls did not
        // disturb the second's pop.
        level.Host.RunFrames(8);
        Assert.Equal(new Vector3(PixelCube.PopPeakScale), second.Node.LocalScale);
        level.Host.RunFrames(9);
        Assert.True(second.IsDestroyed);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void APopReadiedBeforeAnyCubeWasHitPlaysAsOneMadeAtTheHit()
    {
        // Plays one pop in a scene of its own and returns the cube's X scale after each frame, so
        // two runs can be compared.
        List<float> Pop(bool readied)
        {
            var scene = new LevelScene(withGame: true);
            scene.Level(1, TwoCubes);
            scene.GameManager.StartGameplay();
            PixelCube cube = scene.Cubes()[0];
            if (readied) scene.Board.PrepareCubePops(cube.DestroyPopHalf, 2);
            // Both runs wait these three frames, during which a readied pop must stay idle.
            scene.Host.RunFrames(3);
            cube.PlayDestroyPopThenDestroy();
            var scales = new List<float>();
            // The limit of 40 ends the loop if the cube never goes, and the check below then
            // fails.
            while (!cube.IsDestroyed && scales.Count < 40)
            {
                scene.Host.Step();
                scales.Add(cube.Node.LocalScale.X);
            }
            Assert.True(cube.IsDestroyed);
            Assert.Equal(0, scene.Scene.Tweens.RunningCount);
            return scales;
        }

        List<float> madeAtTheHit = Pop(readied: false);
        // Guards the comparison below from passing on two runs in which nothing grew.
        Assert.Equal(PixelCube.PopPeakScale, madeAtTheHit.Max());
        Assert.Equal(madeAtTheHit, Pop(readied: true));
    }

    [Fact]
    public void ClearingTheBoardNeverWinsTheLevel()
    {
        List<PixelCube> cubes = level.Cubes();
        cubes[0].PlayDestroyPopThenDestroy();
        level.Board.ClearBoard();
        // Longer than the 16 frames a pop takes, so a win left pending by the interrupted pop
        // would show.
        level.Host.RunFrames(30);

        Assert.All(cubes, cube => Assert.True(cube.IsDestroyed));
        Assert.Equal(GameFlowState.IN_GAME, State);
        // The recorded changes also rule out a win that came and was then left again.
        Assert.Equal([GameFlowState.IN_GAME], flow);
    }

    [Fact]
    public void AGoneCubesCellIsEmptiedInTheMatrix()
    {
        level.Cubes()[1].Node.Destroy();
        level.Host.Step();

        // One row of two cells: red keeps index 0, and -1 marks the emptied cell.
        Assert.Equal([0, -1], level.Board.DebugColorIndexMatrixValues);
        Assert.False(level.Board.HasAnyBoardCubeOfColor(1));
        Assert.True(level.Board.HasAnyBoardCubeOfColor(0));
    }

    [Fact]
    public void TheTeardownEmptiesTheLevelWithoutWinningItAndTakesStrayShootersWithIt()
    {
        // One shooter is active with a tween under way and the other is inactive; the teardown
        // must find both.
        Node rider = level.Scene.CreateNode("Riding shooter");
        level.Wiring.Wire(rider.AddComponent<Follower>());
        rider.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f);
        Node parked = level.Scene.CreateNode("Hidden shooter");
        level.Wiring.Wire(parked.AddComponent<Follower>());
        parked.SetActive(false);
        List<PixelCube> cubes = level.Cubes();

        level.Board.CleanGameplayRuntimeStateBeforeNextLevel();
        level.Host.Step();

        Assert.False(level.Board.IsGameBoardInitialized);
        Assert.All(cubes, cube => Assert.True(cube.IsDestroyed));
        Assert.True(rider.IsDestroyed);
        Assert.True(parked.IsDestroyed);
        Assert.Equal(GameFlowState.IN_GAME, State);
        // The rider's tween lasts a second, so after one step it is gone only if the teardown
        // stopped it.
        Assert.Equal(0, level.Scene.Tweens.RunningCount);
    }

    [Fact]
    public void OnceTheBoardIsNoLongerLiveTheLastCubeGoingWinsNothing()
    {
        List<PixelCube> cubes = level.Cubes();
        level.Board.isGameBoardInitialized = false;
        // One cube goes directly and one through its pop, so neither way of leaving may win; 20
        // frames outlast the pop.
        cubes[0].Node.Destroy();
        cubes[1].PlayDestroyPopThenDestroy();
        level.Host.RunFrames(20);

        Assert.Empty(level.Board.SpawnedCubes);
        Assert.Equal(GameFlowState.IN_GAME, State);
    }

    [Fact]
    public void ACubeTakesALevelColourOnlyWhenItParses()
    {
        PixelCube cube = level.Cubes()[0];
        Assert.False(cube.ApplyCellColorFromHtml("not a colour"));
        Assert.False(cube.ApplyCellColorFromHtml("  "));
        // Still the level's red: a refused text leaves the colour as it was.
        Assert.Equal(Color.Red, cube.PixelColor);
        Assert.True(cube.ApplyCellColorFromHtml("#00FF0080"));
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), cube.pixelRenderer!.Color);
    }
}
