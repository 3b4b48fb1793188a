/*
 * Feeds pointer and key events into an InputState and reads back what a game would see in that
 * frame. EndFrame marks the boundary between frames: it clears the one-frame edges and brings
 * forward a release that had to wait. The primary button also shows up as a single touch, so both
 * views are checked together.
 */
using System.Numerics;
using Beltshot.Engine.Input;

namespace Beltshot.Engine.Tests.Input;

public class InputStateTests
{
    private readonly InputState input = new();

    [Fact]
    public void APressHoldsForOneFrameAsDownThenAsHeldUntilTheRelease()
    {
        input.PressPrimary(new Vector2(10, 20));
        // Down and held are both true in the frame of the press; EndFrame then clears only the
        // first.
        Assert.Equal((true, true, false), (input.PrimaryButtonDown, input.PrimaryButtonHeld, input.PrimaryButtonUp));
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);

        input.EndFrame();
        Assert.Equal((false, true, false), (input.PrimaryButtonDown, input.PrimaryButtonHeld, input.PrimaryButtonUp));

        input.ReleasePrimary(new Vector2(10, 20));
        // Held drops in the same frame in which up appears, so the two do not overlap.
        Assert.Equal((false, false, true), (input.PrimaryButtonDown, input.PrimaryButtonHeld, input.PrimaryButtonUp));
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
    }

    [Fact]
    public void AHeldFingerFollowsThePointerAndReadsAsMoving()
    {
        input.PressPrimary(new Vector2(10, 10));
        // The frame of the press has to be closed first, because in it the finger reads as Began.
        input.EndFrame();
        input.SetPointer(new Vector2(50, 10));
        Touch finger = Assert.Single(input.Touches);
        Assert.Equal((new Vector2(50, 10), TouchPhase.Moved), (finger.Position, finger.Phase));
    }

    [Fact]
    public void AClickWithinOneFrameShowsThePressNowAndTheReleaseNextFrame()
    {
        input.PressPrimary(new Vector2(10, 10));
        // Press and release share a frame, but a touch has only one phase. The release is kept
        // back until EndFrame, so neither edge is lost.
        input.ReleasePrimary(new Vector2(10, 10));
        Assert.True(input.PrimaryButtonDown);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);

        input.EndFrame();
        Assert.Equal((false, false, true), (input.PrimaryButtonDown, input.PrimaryButtonHeld, input.PrimaryButtonUp));
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);

        // The delayed release lasts one frame like any other, and the touch goes with it.
        input.EndFrame();
        Assert.False(input.PrimaryButtonUp);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void KeysHaveOneFrameEdgesAndAHeldState()
    {
        input.PressKey(Key.F3);
        input.PressKey(Key.F3); // a key already held gives no second edge
        Assert.True(input.GetKeyDown(Key.F3));
        input.EndFrame();
        // A second edge kept from the repeated press would show here as a key down in the next
        // frame.
        Assert.Equal((false, true), (input.GetKeyDown(Key.F3), input.GetKey(Key.F3)));
        input.ReleaseKey(Key.F3);
        Assert.Equal((true, false), (input.GetKeyUp(Key.F3), input.GetKey(Key.F3)));
    }
}
