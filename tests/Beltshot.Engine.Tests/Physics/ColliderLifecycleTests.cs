/*
 * Checks that physics queries follow what happens to a collider after it was created: removal,
 * switching off and on, moves, resizing and a change of scene. The tests share a pattern: build
 * boxes in a BoxWorld, query once so that the old state is in use, make the change, then query
 * again along a ray that the old and new states answer differently. Removal and Change name the
 * changes, and a switch in the test applies them.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Physics;

public class ColliderLifecycleTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 eye = new(0, 0, 0);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no box carries over from one
    /// case to the next.
    /// </summary>
    private readonly BoxWorld world = new();

    public enum Removal
    {
        DisableCollider,
        DeactivateNode,
        DeactivateParent,
        DestroyCollider,
        DestroyNode,
        DestroyParent,
        DetachNode,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateNode)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DestroyNode)]
    [InlineData(Removal.DestroyParent)]
    [InlineData(Removal.DetachNode)]
    public void AColliderThatIsNotLiveIsNeverHitAndStopsShieldingWhatIsBehind(Removal how)
    {
        Node parent = world.Scene.CreateNode("parent");
        BoxCollider cube = world.Box("cube", new Vector3(3, 0, 0), parent: parent);
        world.Box("behind", new Vector3(6, 0, 0));
        // Shows that the cube hides the other box before the removal; without this the later
        // checks could pass with a cube that was never hit.
        Assert.Equal("cube", world.Nearest(eye, Vector3.UnitX));

        switch (how)
        {
            case Removal.DisableCollider: cube.Enabled = false; break;
            case Removal.DeactivateNode: cube.Node.SetActive(false); break;
            case Removal.DeactivateParent: parent.SetActive(false); break;
            case Removal.DestroyCollider: cube.Destroy(); break;
            case Removal.DestroyNode: cube.Node.Destroy(); break;
            case Removal.DestroyParent: parent.Destroy(); break;
            // Here a null parent is expected to take the node out of the scene, not to put it
            // under the root.
            case Removal.DetachNode: cube.Node.SetParent(null); break;
        }
        world.Scene.Tick(Frame);

        Assert.Equal(["behind"], world.Names(eye, Vector3.UnitX));
        Assert.Equal("behind", world.Nearest(eye, Vector3.UnitX));
        Assert.Equal(["behind"], world.SphereNames(eye, 0.2f, Vector3.UnitX));
        // Only "behind" is left; the parent node has no collider of its own.
        Assert.Equal(1, world.Physics.ColliderCount);
    }

    [Fact]
    public void ManyMoreCollidersThanTheFirstSlotsAllSwitchedOffAndOnAgainAreAllHit()
    {
        var row = new List<BoxCollider>();
        // Unit boxes at x = 3, 5, ... 301, so the last ends at 301.5, and the helpers' default
        // length of 100 and 32 hits would not cover the row.
        for (int i = 0; i < 150; i++) row.Add(world.Box($"box {i}", new Vector3(3 + 2 * i, 0, 0)));
        world.Nearest(eye, Vector3.UnitX);

        foreach (BoxCollider box in row) box.Enabled = false;
        Assert.Null(world.Nearest(eye, Vector3.UnitX));
        // Back on in reverse order, so the box switched on last is the nearest one.
        for (int i = row.Count - 1; i >= 0; i--) row[i].Enabled = true;

        var hits = new RaycastHit[200];
        Assert.Equal(150, world.Physics.Raycast(new Ray(eye, Vector3.UnitX), 1000f, hits));
        Assert.Equal("box 0", world.Nearest(eye, Vector3.UnitX));
    }

    [Fact]
    public void AColliderSwitchedBackOnIsHitAgain()
    {
        BoxCollider cube = world.Box("cube", new Vector3(3, 0, 0));
        cube.Enabled = false;
        cube.Node.SetActive(false);
        cube.Enabled = true;
        Assert.Null(world.Nearest(eye, Vector3.UnitX)); // enabled, but its node is still inactive

        cube.Node.SetActive(true);

        Assert.Equal("cube", world.Nearest(eye, Vector3.UnitX));
    }

    public enum Change
    {
        Position,
        ParentPosition,
        Reparent,
        Rotation,
        Scale,
        Center,
        Size,
    }

    /// <summary>
    /// A null x means there is no such ray. For Scale the box centred at 3 covers x 2.5 to 3.5, and
    /// tripled 7.5 to 10.5, so 3 hits only before and 9 only after. For Size, growing from ±0.5 to
    /// ±6 still covers the old place.
    /// </summary>
    public static TheoryData<Change, float?, float?> ChangeCases => new()
    {
        // The x of a ray along +z that meets the box only before the change, and one that meets it only after.
        { Change.Position, 0f, 10f },
        { Change.ParentPosition, 0f, 10f },
        { Change.Reparent, 0f, 10f },
        { Change.Rotation, 2.5f, null },
        { Change.Scale, 3f, 9f },
        { Change.Center, 0f, 10f },
        { Change.Size, null, 5f },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void AChangedColliderIsFoundWhereItNowIsAndNotWhereItWas(Change change, float? onlyBefore, float? onlyAfter)
    {
        Node parent = world.Scene.CreateNode("parent");
        Node elsewhere = world.Scene.CreateNode("elsewhere");
        elsewhere.LocalPosition = new Vector3(10, 0, 0);
        BoxCollider box = world.Box("box", Vector3.Zero, parent: parent);
        switch (change)
        {
            case Change.Rotation: box.Size = new Vector3(6, 1, 0.4f); break;
            case Change.Scale: box.Center = new Vector3(3, 0, 0); break;
        }
        // A first query grids the box where it starts.
        Assert.Equal(onlyBefore is null ? null : "box", NearestAlongZ(onlyBefore));
        Assert.Null(NearestAlongZ(onlyAfter));

        switch (change)
        {
            case Change.Position: box.Node.LocalPosition = new Vector3(10, 0, 0); break;
            case Change.ParentPosition: parent.LocalPosition = new Vector3(10, 0, 0); break;
            // The local position is expected to stay zero, so under the new parent the box lands
            // at x = 10.
            case Change.Reparent: box.Node.SetParent(elsewhere); break;
            case Change.Rotation: box.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case Change.Scale: box.Node.LocalScale = new Vector3(3, 1, 1); break;
            case Change.Center: box.Center = new Vector3(10, 0, 0); break;
            case Change.Size: box.Size = new Vector3(12, 1, 1); break;
        }

        Assert.Null(NearestAlongZ(onlyBefore));
        if (onlyAfter is not null) Assert.Equal("box", NearestAlongZ(onlyAfter));
        // Turned a quarter, the 6-long side reaches z = ±3, which a ray along x at z = 2.5 must
        // meet.
        if (change == Change.Rotation) Assert.Equal("box", world.Nearest(new Vector3(-10, 0, 2.5f), Vector3.UnitX));
    }

    [Fact]
    public void ANodeMovedIntoAnotherSceneTakesItsColliderAlong()
    {
        BoxCollider cube = world.Box("cube", new Vector3(3, 0, 0));
        var other = new BoxWorld();
        other.Box("stay", new Vector3(8, 0, 0));
        // Each world numbers its own queries; the cube last saw query 6 here, and query 6 is the next one there.
        for (int i = 0; i < 6; i++) Assert.Equal("cube", world.Nearest(eye, Vector3.UnitX));
        for (int i = 0; i < 5; i++) other.Nearest(eye, Vector3.UnitX);

        cube.Node.SetParent(other.Scene.Root);

        Assert.Null(world.Nearest(eye, Vector3.UnitX));
        Assert.Equal(["cube", "stay"], other.Names(eye, Vector3.UnitX));
        Assert.Same(other.Physics, cube.World);
    }

    /// <summary>
    /// Without an x no ray is cast and the answer is null, so the Assert.Null calls hold for cases
    /// that lack that ray.
    /// </summary>
    private string? NearestAlongZ(float? x) => x is null ? null : world.Nearest(new Vector3(x.Value, 0, -10), Vector3.UnitZ);
}
