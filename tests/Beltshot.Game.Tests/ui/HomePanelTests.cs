/*
 * Checks the home screen through a whole running game instead of calling the panel alone. The
 * tests set the current level, let frames pass, then read the nodes' screen boxes, active flags
 * and texts, or send wheel, drag and pointer input. Level changes go through the game's
 * current-scene wrapper, and results are read only after frames have run. Screen y grows downwards
 * here, so a stop that is lower on the road has the larger y.
 */
using Beltshot.Game.Kernel;
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.UI;

namespace Beltshot.Game.Tests.UI;

/// <summary>The home screen as a player sees it: the road map of past and next levels, and the breathing play button.</summary>
public sealed class HomePanelTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scroll position and level
    /// never carry over from one to the next.
    /// </summary>
    private readonly InterfaceGame game = new();

    private HomePanel Home => game.UI.HomePanel!;

    /// <summary>
    /// Sets the level inside the current scene, waits up to 60 frames for the panel to be visible,
    /// then runs six more so positions are read after the change.
    /// </summary>
    private void AtLevel(int level)
    {
        game.Do(() => game.UI.UpdateCurrentLevel(level));
        Assert.True(game.RunUntil(() => Home.IsVisible, 1));
        game.Run(0.1f);
    }

    /// <summary>
    /// Reads the mark's own active flag; a stop without that child fails the test with a null
    /// reference.
    /// </summary>
    private static bool Shows(Node stop, string part) => stop.FindChild("Disc")!.FindChild(part)!.ActiveSelf;

    private UiBox View => Home.roadMap!.Node.GetComponent<UiRect>()!.ScreenBox;

    [Theory]
    [InlineData(37)]
    [InlineData(140)]
    [InlineData(1000)]
    public void TheCurrentLevelIsCentredBetweenDoneLevelsBelowAndLockedLevelsAbove(int level)
    {
        AtLevel(level);

        Node current = Home.StopOf(level)!;
        Vector2 centre = current.GetComponent<UiRect>()!.ScreenBox.Center;
        // Ten pixels of play either side of the view's middle, the same for level 37 as for level
        // 1000.
        Assert.InRange(centre.Y, View.Center.Y - 10f, View.Center.Y + 10f);
        Node done = Home.StopOf(level - 1)!, locked = Home.StopOf(level + 1)!;
        Assert.True(done.GetComponent<UiRect>()!.ScreenBox.Center.Y > centre.Y, "the level before is not below");
        Assert.True(locked.GetComponent<UiRect>()!.ScreenBox.Center.Y < centre.Y, "the level after is not above");
        Assert.Equal((true, false), (Shows(done, "Done"), Shows(done, "Lock")));
        Assert.Equal((false, true), (Shows(locked, "Done"), Shows(locked, "Lock")));
        Assert.Equal((false, false), (Shows(current, "Done"), Shows(current, "Lock")));
        Assert.Equal(CountText.Of(level - 1), done.FindChild("Disc")!.FindChild("Level")!.GetComponent<UiText>()!.Text);
        // The next three stay the road's three fixed stops after the current one.
        Assert.Equal(CountText.Of(level + 1), Home.object1!.levelText!.Text);
    }

    [Fact]
    public void TheWheelAndADragScrollToTheFirstLevelAndToTheEndOfTheRoadWithEveryTenthMarkedHard()
    {
        AtLevel(32);
        Vector2 inView = View.Center;

        // 80 turns of -3 make -240 in all, so the list is pushed on against its start and must
        // stop with level 1 in view.
        for (int i = 0; i < 80; i++)
        {
            game.Scene.Input.SetPointer(inView);
            game.Scene.Input.Scroll(-3f);
            game.Host.Step();
        }
        Node first = Home.StopOf(1)!;
        Assert.True(View.Contains(first.GetComponent<UiRect>()!.ScreenBox.Center), "level 1 is not in view at the road's start");
        Assert.True(Shows(first, "Done"));
        Assert.False(View.Contains(Home.StopOf(32)!.GetComponent<UiRect>()!.ScreenBox.Center), "the current level is still in view");

        // Dragged down the road (the pointer moving down pulls the later levels into view).
        for (int drag = 0; drag < 12; drag++)
        {
            game.Scene.Input.PressPrimary(new Vector2(inView.X, View.Y + 20f));
            game.Host.Step();
            // The pointer goes down in 20-pixel steps with a frame after each, so the road sees a
            // continuous drag and not one jump.
            for (float y = View.Y + 20f; y <= View.Bottom - 20f; y += 20f)
            {
                game.Scene.Input.SetPointer(new Vector2(inView.X, y));
                game.Host.Step();
            }
            game.Scene.Input.ReleasePrimary(new Vector2(inView.X, View.Bottom - 20f));
            game.Host.Step();
        }
        game.Run(1f);
        // Offset 0 is the far end of the road, where the last level is; compared to one decimal
        // place.
        Assert.Equal(0f, Home.roadMap!.Offset, 1);
        Assert.NotNull(Home.StopOf(Home.LastRoadLevel));
        Assert.NotNull(Home.StopOf(50));
        Assert.True(Shows(Home.StopOf(50)!, "Hard"), "level 50 is not marked hard");
        Assert.False(Shows(Home.StopOf(51)!, "Hard"));
        Assert.True(Shows(Home.StopOf(50)!, "Lock"));
    }

    [Fact]
    public void TheIdlePlayButtonBreathesAndHoldsStillUnderThePointer()
    {
        AtLevel(1);
        // Runs that many further frames and then reads the scale, so the counts add up: 0, 36 and
        // 104 sample frames 0, 36 and 140.
        float ScaleAt(int frame)
        {
            game.Host.RunFrames(frame);
            return Home.playButton!.Node.LocalScale.X;
        }

        float[] scales = [ScaleAt(0), ScaleAt(36), ScaleAt(104)];
        Assert.Equal(3, scales.Distinct().Count());
        var seen = new List<float>();
        // 72 frames in a row must reach both ends of the breath, near 1 and near BreathScale,
        // without passing either.
        for (int f = 0; f < 72; f++) seen.Add(ScaleAt(1));
        Assert.InRange(seen.Min(), 1f, 1.002f);
        Assert.InRange(seen.Max(), 1.038f, HomePanel.BreathScale);

        game.Scene.Input.SetPointer(InterfaceGame.Centre(Home.playButton!));
        game.Host.RunFrames(2);
        // Exactly 1, not close to it: the pointer stops the breathing at its rest size, and 20
        // more frames do not start it again.
        Assert.Equal(1f, ScaleAt(20));
    }

    [Fact]
    public void DuringPlayTheRoadIsPutAwaySoItCostsNothing()
    {
        game.Press(Home.playButton!);
        game.Run(0.5f);
        Assert.False(Home.roadMap!.Node.ActiveSelf);
        game.Do(() => game.Manager.ShowHomePanel());
        Assert.True(Home.roadMap.Node.ActiveSelf);
    }
}
