/*
 * Plays the demo board without a window. xUnit creates the class anew for each test, so every test
 * starts from a freshly built scene that has run one step. Tests then click through the
 * HeadlessHost, run frames and compare the label with the number of nodes under Board.
 */
using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Rendering;
using Beltshot.Game.SceneSetup;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Tests.SceneSetup;

public class DemoSceneTests
{
    private readonly Scene scene = new() { CatchComponentExceptions = false };
    private readonly HeadlessHost host;

    public DemoSceneTests()
    {
        host = new HeadlessHost(scene);
        DemoSceneBuilder.Build(scene);
        host.Step();
    }

    private TextLabel Label => scene.Find("Cubes Left")!.GetComponent<TextLabel>()!;

    /// <summary>
    /// 0.46 is half of the 0.92 that the swell check compares with, which puts the point at the top
    /// of a cube of that size.
    /// </summary>
    private static Vector3 TopOf(Node cube) => cube.Position + new Vector3(0, 0.46f, 0);

    [Fact]
    public void ClickingACubePopsItAndTheLabelCountsDown()
    {
        var cube = scene.Find("Board/Cube 3,17")!;
        Assert.Equal("441 cubes left", Label.Text);

        Assert.True(host.ClickWorld(TopOf(cube)));
        Assert.True(cube.LocalScale.X > 0.92f, "the cube swells first");
        Assert.True(host.RunUntil(() => cube.IsDestroyed, maxFrames: 30));

        Assert.Equal("440 cubes left", Label.Text);
        Assert.Null(scene.Find("Board/Cube 3,17"));
        Assert.Equal(440, scene.Find("Board")!.Children.Count);
    }

    [Fact]
    public void ASecondClickOnAPoppingCubePopsTheOneBehindItNotTheSameOneTwice()
    {
        var cube = scene.Find("Board/Cube 10,10")!;
        host.ClickWorld(TopOf(cube));
        host.ClickWorld(TopOf(cube));
        host.RunFrames(30);

        Assert.True(cube.IsDestroyed);
        Assert.Equal("439 cubes left", Label.Text); // the second click went through to a neighbour
    }

    [Fact]
    public void ClickingBesideTheBoardChangesNothing()
    {
        host.Click(new Vector2(5, 5));
        // Gives a wrongly started pop time to finish, since the count would otherwise be read too
        // early.
        host.RunFrames(30);
        Assert.Equal("441 cubes left", Label.Text);
        Assert.Equal(441, scene.Find("Board")!.Children.Count);
    }
}
