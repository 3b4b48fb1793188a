/*
 * Checks how a hat turns its propeller by stepping a headless scene through a fixed number of
 * frames and comparing where the propeller's up vector ends. AddHat builds each hat, Up reads the
 * angle, and the in-memory log shows whether a hat complained. Between them the tests cover an
 * assigned propeller, the first child used in its place, and a hat that has neither.
 */
using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Kernel;
using Beltshot.Game.Session;
using Beltshot.Game.Play.Shooters;
using static Beltshot.Game.Tests.Belt.ConveyorFixture;

namespace Beltshot.Game.Tests.Shooters;

public class HatTests
{
    /// <summary>
    /// Compared with the whole logged message, so the quoted name must stay the one AddHat gives
    /// its node.
    /// </summary>
    private const string NoPropellerError = "Hat trên 'Hat': chưa gán propeller và không có child.";

    private readonly MemoryLogSink log = new();
    private readonly Scene scene;
    private readonly HeadlessHost host;

    public HatTests()
    {
        scene = new Scene(new SceneServices { Log = new Logger(log) }) { CatchComponentExceptions = false };
        // Frames of 1/64 s: a quarter second at 720 degrees a second is half a turn.
        host = new HeadlessHost(scene, 1f / 64f);
    }

    /// <summary>
    /// The child and the settings are in place before the node joins the scene, so a hat that looks
    /// for its propeller on entering finds them.
    /// </summary>
    private Hat AddHat(Node? propeller = null, bool withChild = false, float rate = 720f, Space space = Space.Self, Node? parent = null)
    {
        var node = new Node("Hat");
        if (withChild) node.CreateChild("Propeller");
        var hat = node.AddComponent(new Hat { propeller = propeller, rotationSpeedDegreesPerSecond = rate, rotationSpace = space });
        node.SetParent(parent ?? scene.Root);
        return hat;
    }

    /// <summary>
    /// Uses the world rotation, so a turned parent counts too. A spin about z swings this vector
    /// round, which shows both angle and direction.
    /// </summary>
    private static Vector3 Up(Node propeller) => Vector3.Transform(Vector3.UnitY, propeller.Rotation);

    [Fact]
    public void AHatWithItsOwnPropellerSpinsItEvenWithoutChildrenAndWhateverTheGameIsDoing()
    {
        Flow.QuietScreens.Wire(scene.CreateNode("GameManager").AddComponent(new GameManager { gameConfig = new GameConfig() }));
        Node propeller = scene.CreateNode("Elsewhere");
        Hat hat = AddHat(propeller);
        host.Step();
        using (scene.MakeCurrent()) Assert.Equal(GameFlowState.IN_HOME, GameManager.Instance!.FlowState);
        Assert.Empty(hat.Node.Children);
        // Read after the first step, so the half turn is measured over the 16 frames that follow
        // and nothing earlier.
        Vector3 before = Up(propeller);

        host.RunFrames(16);

        AssertNear(-before, Up(propeller));
        Assert.Empty(log.Entries);
    }

    // The hat stands turned a quarter about world y, so the propeller's own z axis lies along world x. Eight
    // frames are 90 degrees at 720 a second; the propeller's up shows which way it went round.
    [Theory]
    [InlineData(720f, Space.Self, 0f, 0f, 1f)]
    [InlineData(-720f, Space.Self, 0f, 0f, -1f)]
    [InlineData(720f, Space.World, -1f, 0f, 0f)]
    [InlineData(-720f, Space.World, 1f, 0f, 0f)]
    [InlineData(0f, Space.Self, 0f, 1f, 0f)]
    public void TheFirstChildSpinsAtTheRateAboutTheChosenAxes(float rate, Space space, float x, float y, float z)
    {
        Node turned = scene.CreateNode("Turned");
        turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Hat hat = AddHat(withChild: true, rate: rate, space: space, parent: turned);
        Assert.Same(hat.Node.Children[0], hat.propeller);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, hat.propeller!.Rotation));

        host.RunFrames(8);

        // At 720, Self turns about world x and carries up from +y to +z, while World turns about
        // world z and carries it to -x. A negative rate mirrors both.
        AssertNear(new Vector3(x, y, z), Up(hat.propeller));
    }

    [Fact]
    public void AHatWithNeitherPropellerNorChildLogsOnceAtCreationAndNeverSpins()
    {
        Hat hat = AddHat();

        host.RunFrames(30);
        // A child that arrives after creation is not adopted: the propeller stays null and the
        // child keeps its identity rotation through 30 more frames.
        hat.Node.CreateChild("Late Propeller");
        host.RunFrames(30);

        Assert.Null(hat.propeller);
        LogEntry entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal(NoPropellerError, entry.Message);
        Assert.Same(hat.Node, entry.Context);
        Assert.Equal(Quaternion.Identity, hat.Node.Children[0].LocalRotation);
    }
}
