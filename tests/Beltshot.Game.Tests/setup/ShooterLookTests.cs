/*
 * Drives a small two-shooter level through clicks, keys and pointer moves, then reads the
 * shooters' nodes and colours to see what the player would be shown. Each test builds its own
 * game, takes Queue[0] as the front shooter and Queue[1] as the one behind, and runs frames
 * between an action and its asserts because the looks change over time. The frame counts therefore
 * matter: a few frames catch an effect under way, more let it settle.
 */
using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Setup;

/// <summary>How the game's own shooters show what a tap would do, in the game's own scene.</summary>
public class ShooterLookTests
{
    // One queue column: the red shooter in front, the blue one behind it.
    private static PlayedGame Game() => new(LevelPlayTests.RingLevel(LevelPlayTests.Blue, LevelPlayTests.Red,
        $"{LevelPlayTests.Shooter(LevelPlayTests.Red, 1)},{LevelPlayTests.Shooter(LevelPlayTests.Blue, 8)}", columns: 1));

    private static Node Character(Follower shooter) => shooter.Node.Find(ShooterLook.CharacterPath)!;

    private static Node Ring(Follower shooter) => shooter.Node.FindChild(ShooterLook.OutlineName)!;

    private static Color Shown(Follower shooter) => shooter.bodyRenderer!.Color;

    [Fact]
    public void TheFrontShooterStandsRaisedOnARingAndEveryQueuedShooterFacesThePlayer()
    {
        PlayedGame game = Game();
        game.Host.RunFrames(30);
        Follower front = game.Queue[0]!, behind = game.Queue[1]!;

        Assert.True(Ring(front).ActiveSelf);
        Assert.False(Ring(behind).ActiveSelf);
        // The two are compared with each other rather than with a fixed height, so the test holds
        // wherever the queue itself stands.
        Assert.True(Character(front).LocalPosition.Y > Character(behind).LocalPosition.Y + 0.1f);
        Assert.Equal(180f, Character(front).LocalEulerAngles.Y, 1);
        Assert.Equal(180f, Character(behind).LocalEulerAngles.Y, 1);

        // On the belt it turns back to the board with its body, and no longer stands out.
        game.ClickOn(front);
        Assert.True(game.RunUntil(() => front.State == FollowerState.IN_CONVEYOR, 5));
        // Reaching the belt only starts the turn; these frames let the character come round from
        // 180 degrees to 0.
        game.Host.RunFrames(20);
        Assert.Equal(0f, Character(front).LocalEulerAngles.Y, 1);
        Assert.False(Ring(front).ActiveSelf);
        // With the front shooter gone, the one behind has become the front and takes over the
        // ring.
        Assert.True(Ring(behind).ActiveSelf);
    }

    [Fact]
    public void ARefusedTapFlashesTheShooterRedAndThenItShowsItsOwnColourAgain()
    {
        PlayedGame game = Game();
        Follower behind = game.Queue[1]!;
        game.ClickOn(behind);
        // Six frames land inside the flash; the thirty that follow below outlast it, so the colour
        // must then equal BodyColor exactly.
        game.Host.RunFrames(6);

        Assert.Equal(FollowerState.IN_QUEUE, behind.State);
        Color flashed = Shown(behind);
        // The tapped shooter is the blue one, so a red flash has to raise its red channel and
        // lower its blue one, each by more than 0.3.
        Assert.True(flashed.R > behind.BodyColor.R + 0.3f && flashed.B < behind.BodyColor.B - 0.3f, $"{flashed} for {behind.BodyColor}");

        game.Host.RunFrames(30);
        Assert.Equal(behind.BodyColor, Shown(behind));
    }

    [Fact]
    public void AMagnetRingsTheShootersItFreesInGold()
    {
        PlayedGame game = Game();
        Follower behind = game.Queue[1]!;
        game.Host.PressKey(Key.M);
        game.Host.RunFrames(5);

        ShooterLook look = behind.Node.GetComponent<ShooterLook>()!;
        Assert.True(look.IsFreedByMagnet);
        Assert.True(Ring(behind).ActiveSelf);
        Color ring = Ring(behind).GetComponent<MeshRenderer>()!.Color;
        // Gold is recognised by strong red with limited blue, which a white ring would fail.
        Assert.True(ring.R > 0.9f && ring.B < 0.75f, $"{ring}");
    }

    [Fact]
    public void ThePointerOverAShooterATapWouldTakeLightsItAndAsksForAHand()
    {
        PlayedGame game = Game();
        game.Host.RunFrames(30);
        Follower front = game.Queue[0]!, behind = game.Queue[1]!;
        Camera camera = game.Scene.Rendering.MainCamera!;

        // A tap on the shooter behind would be refused, so hovering over it must change neither
        // the cursor nor its colour.
        PointAt(game, camera, behind);
        Assert.False(game.Scene.Input.WantsHandCursor);
        Assert.Equal(behind.BodyColor, Shown(behind));

        PointAt(game, camera, front);
        Assert.True(game.Scene.Input.WantsHandCursor);
        Color lit = Shown(front);
        // This shooter is red, so the lightening is looked for in its green channel.
        Assert.True(lit.G > front.BodyColor.G + 0.1f, $"{lit} for {front.BodyColor}");

        // Moves the pointer to the screen's corner, away from both shooters, to show that the
        // highlight ends with the hover.
        game.Scene.Input.SetPointer(Vector2.Zero);
        game.Host.RunFrames(2);
        Assert.False(game.Scene.Input.WantsHandCursor);
        Assert.Equal(front.BodyColor, Shown(front));
    }

    [Fact]
    public void RidersCloseTogetherLiftTheirNumbersClearOfOneAnother()
    {
        PlayedGame game = Game();
        Follower front = game.Queue[0]!, behind = game.Queue[1]!;
        // Read before any frame runs, so this is the label's height with no lift applied.
        Vector3 rest = behind.ammoTextMesh!.Node.LocalPosition;
        foreach (Follower shooter in new[] { front, behind })
        {
            // Puts each shooter on the belt without a ride: a belt place is reserved, the state is
            // set, and both are put at one spot. The second is then shifted by (0.3, 0, 0.1),
            // about 0.32 units, close enough for the numbers to collide.
            game.Game.Conveyor.TryReserveSlotDataOnly();
            shooter.SetState(FollowerState.IN_CONVEYOR);
            shooter.Node.Position = new Vector3(0f, 0f, -4f);
        }
        behind.Node.Position += new Vector3(0.3f, 0f, 0.1f);
        game.Host.RunFrames(20);

        float a = front.ammoTextMesh!.Node.LocalPosition.Y, b = behind.ammoTextMesh!.Node.LocalPosition.Y;
        // Either rider may be the one that lifts its number, so the lower label must stay at rest
        // height and the gap between the two must exceed 0.35.
        Assert.Equal(rest.Y, Math.Min(a, b), 2);
        Assert.True(Math.Abs(a - b) > 0.35f, $"{a} and {b}");
    }

    private static void PointAt(PlayedGame game, Camera camera, Follower shooter)
    {
        // Aims 0.45 above the node's origin, at the body rather than the ground, and runs two
        // frames so that the hover is noticed and shown.
        Vector3 p = camera.WorldToScreenPoint(shooter.Node.Position + new Vector3(0f, 0.45f, 0f));
        game.Scene.Input.SetPointer(new Vector2(p.X, p.Y));
        game.Host.RunFrames(2);
    }
}
