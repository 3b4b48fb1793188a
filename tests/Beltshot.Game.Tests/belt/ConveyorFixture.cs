using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Belt;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Belt;

/// <summary>
/// A scene stepped at 60 frames per second with a log kept in memory and a belt whose waypoints, label and
/// cards the test lays out.
/// </summary>
internal sealed class ConveyorFixture
{
    public const float Tolerance = 1e-3f;

    /// <summary>
    /// The board's belt: along the −z edge from −x to +x, round the (+x, −z) corner, up the +x edge and so on,
    /// counter-clockwise seen from above; segments 1, 3, 5 and 7 are the corners. Its centroid is the origin.
    /// </summary>
    public static readonly Vector3[] BoardLoop =
    [
        new(-3, 0, -5), new(3, 0, -5), new(5, 0, -3), new(5, 0, 3),
        new(3, 0, 5), new(-3, 0, 5), new(-5, 0, 3), new(-5, 0, -3),
    ];

    /// <summary>A square of side 5, straight edges: +x, +z, −x, −z from the origin.</summary>
    public static readonly Vector3[] Square = [new(0, 0, 0), new(5, 0, 0), new(5, 0, 5), new(0, 0, 5)];

    public ConveyorFixture()
    {
        Scene = new Scene(new SceneServices { Log = new Logger(Log) }) { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene);
        Path = Scene.CreateNode("Conveyor").AddComponent<ConveyorPolylinePath>();
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public ConveyorPolylinePath Path { get; }

    /// <summary>Replaces the belt's waypoints with new nodes at these world points; mask 0 makes every segment straight.</summary>
    public Node[] SetWaypoints(Vector3[] points, bool closedLoop = true, int curvedSegmentsMask = 0)
    {
        var nodes = new Node[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            nodes[i] = Scene.CreateNode($"Waypoint {i}");
            nodes[i].Position = points[i];
        }
        Path.waypoints = new List<Node?>(nodes);
        Path.closedLoop = closedLoop;
        Path.curvedSegmentsMask = curvedSegmentsMask;
        Path.MarkCacheDirty();
        return nodes;
    }

    public TextLabel AddLabel()
    {
        TextLabel label = Scene.CreateNode("Slots Label", Path.Node).AddComponent<TextLabel>();
        Path.slotsTextMesh = label;
        return label;
    }

    /// <summary>A tray of cards stacked upwards, each a little turned, so a card put back at rest is easy to tell apart.</summary>
    public Node[] AddCards(int count)
    {
        Node tray = Scene.CreateNode("Card Tray");
        tray.Position = new Vector3(8, 0, -6);
        var cards = new Node[count];
        for (int i = 0; i < count; i++)
        {
            cards[i] = Scene.CreateNode($"Card {i}", tray);
            cards[i].LocalPosition = new Vector3(0, 0.05f * i, 0);
            cards[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f * i, 0, 0);
        }
        Path.conveyorSlotStackCards = cards;
        return cards;
    }

    /// <summary>The indices of the cards showing, comma separated, as the tables write them.</summary>
    public static string Showing(Node[] cards, int except = -1)
    {
        var shown = new List<int>();
        for (int i = 0; i < cards.Length; i++)
            if (cards[i].ActiveSelf && i != except) shown.Add(i);
        return string.Join(",", shown);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
