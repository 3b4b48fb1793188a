/*
 * Checks the scene tree's nodes: how local poses combine into world poses and back, what
 * reparenting keeps, how Euler angles convert to rotations, and how lookups treat paths and
 * inactive nodes. The test runner makes a new instance of the class for each test, so every tree
 * starts in its own empty scene. That scene does not catch component exceptions, so a failure
 * inside a component reaches the test.
 */
using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Scenes;

public class NodeTests
{
    private readonly Scene scene = new() { CatchComponentExceptions = false };

    /// <summary>
    /// Compares by distance with a tolerance of 1e-4, because rotating by angles such as 90 degrees
    /// leaves small rounding errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldTransformComposesScaleRotationAndTranslationDownTheTree()
    {
        Node parent = scene.CreateNode("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0); // +z turns towards +x
        parent.LocalScale = new Vector3(2, 2, 2);
        Node child = parent.CreateChild("child");
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2),
        // turns to (2, 0, 0) and moves by 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // Setting a world position runs the chain backwards: (10, 4, 0) less the parent's (10, 0,
        // 0) is (0, 4, 0), the yaw leaves y alone, and halving gives 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        parent.LocalPosition = Vector3.Zero; // a parent's move carries the child
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Fact]
    public void ReparentingCanKeepTheWorldPose()
    {
        Node a = scene.CreateNode("a");
        a.LocalPosition = new Vector3(1, 2, 3);
        Node b = scene.CreateNode("b");
        b.LocalPosition = new Vector3(-5, 0, 0);
        b.LocalEulerAngles = new Vector3(0, 45, 0);
        Node item = a.CreateChild("item");
        item.LocalPosition = new Vector3(0, 1, 0);
        Quaternion before = item.Rotation;

        item.SetParent(b, keepWorldPosition: true);
        // The world position before the move was (1, 2, 3) + (0, 1, 0), and it must come out the
        // same under b.
        Near(new Vector3(1, 3, 3), item.Position);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(before, item.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(80f, 135f, 350f)]
    [InlineData(300f, 10f, 0f)]
    public void EulerAnglesRoundTrip(float pitch, float yaw, float roll)
    {
        Node n = scene.CreateNode("n");
        n.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        Vector3 back = n.LocalEulerAngles;
        Node m = scene.CreateNode("m");
        m.LocalEulerAngles = back;
        // Rotations are compared, not angle triples, since different triples can describe one
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(n.LocalRotation, m.LocalRotation)) > 0.99999f, $"{back}");
        Assert.Equal(Beltshot.Engine.Mathematics.Euler.Wrap360(yaw), back.Y, 2);
    }

    [Fact]
    public void LookupsByNamePathAndType()
    {
        Node shooter = scene.CreateNode("Follower");
        Node body = shooter.CreateChild("Root").CreateChild("bodyRoot");
        Node hidden = shooter.CreateChild("Hat");
        hidden.SetActive(false);
        var hat = hidden.AddComponent<Recorder>();

        Assert.Same(body, shooter.Find("Root/bodyRoot"));
        Assert.Null(shooter.Find("Root/missing"));
        Assert.Same(body, shooter.FindDeep("bodyRoot"));
        // The only Recorder sits on a deactivated node, so the default search has to pass over it.
        Assert.Null(shooter.GetComponentInChildren<Recorder>());
        Assert.Same(hat, shooter.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(hat, scene.FindFirst<Recorder>(includeInactive: true));
    }

    [Fact]
    public void ANodeCannotBecomeItsOwnDescendant()
    {
        Node a = scene.CreateNode("a");
        Node b = a.CreateChild("b");
        // b already hangs under a, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
