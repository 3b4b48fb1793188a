/*
 * Plays a small level through PlayedGame and checks the board's debris and confetti by running
 * frames. Each test builds its own game, sets off an effect through a cube's pop, CubePopped or
 * Celebrate, and reads the Flying counts before a frame has run. It then runs enough frames for
 * the bits to be put away and the counts to return to zero.
 */
using System.Numerics;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Tests.Setup;

namespace Beltshot.Game.Tests.Board;

/// <summary>The board's debris and confetti: a fixed set of bits, flying and then put away.</summary>
public class BoardEffectsTests
{
    private static PlayedGame Game() => new(LevelPlayTests.RingLevel(LevelPlayTests.Blue, LevelPlayTests.Red,
        LevelPlayTests.Shooter(LevelPlayTests.Red, 1) + "," + LevelPlayTests.Shooter(LevelPlayTests.Blue, 8)));

    [Fact]
    public void APoppedCubeSendsDebrisOfItsColourThatSettlesAndGoes()
    {
        PlayedGame game = Game();
        BoardEffects effects = game.Scene.FindFirst<BoardEffects>()!;
        PixelCube cube = game.Scene.FindFirst<PixelCube>()!;
        cube.PlayDestroyPopThenDestroy();
        Assert.Equal(effects.debrisPerPop, effects.Flying.Debris);

        game.Host.RunFrames(10);
        // Only bits in flight are active, so the first active child comes from this pop.
        var bit = game.Scene.Find("BoardEffects/Debris")!.Children.First(c => c.ActiveSelf);
        Assert.Equal(cube.PixelColor, bit.GetComponent<Beltshot.Engine.Rendering.MeshRenderer>()!.Color);
        Assert.True(bit.Position.Y >= 0f);

        game.Host.RunFrames(60);
        Assert.Equal(0, effects.Flying.Debris);
    }

    [Fact]
    public void MorePopsThanBitsReuseTheOldestAndTheWinBurstBouncesThePlateBackToRest()
    {
        PlayedGame game = Game();
        BoardEffects effects = game.Scene.FindFirst<BoardEffects>()!;
        int bitsBefore = game.Scene.Find("BoardEffects/Debris")!.Children.Count;
        // No frame runs between these pops, so no bit can settle and free itself; the count must
        // stop at DebrisCount.
        for (int i = 0; i < 40; i++) effects.CubePopped(Vector3.Zero, Beltshot.Engine.Mathematics.Color.White, 0.3f);
        Assert.Equal(BoardEffects.DebrisCount, effects.Flying.Debris);
        Assert.Equal(bitsBefore, game.Scene.Find("BoardEffects/Debris")!.Children.Count);

        // Read before Celebrate moves the plate, because the last check wants exactly this
        // position back.
        Vector3 rest = effects.plate!.LocalPosition;
        effects.Celebrate();
        Assert.Equal(BoardEffects.ConfettiCount, effects.Flying.Confetti);
        game.Host.RunFrames(8);
        Assert.True(effects.plate.LocalPosition.Y > rest.Y);
        game.Host.RunFrames(200);
        Assert.Equal((0, 0), effects.Flying);
        Assert.Equal(rest, effects.plate.LocalPosition);
    }
}
