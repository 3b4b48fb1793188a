/*
 * Checks the collider grid of the physics world through ray queries, and its cell arithmetic
 * through SpatialGrid directly. A test fills the shared BoxWorld with named boxes and then
 * compares names: Nearest for the closest hit, Names for the hits in order along the ray. xUnit
 * builds a new instance of the class for each case, so no box is carried over into the next one.
 * The fixtures assume the default cell size of 2, which puts the cell borders at even coordinates;
 * changing that default moves the boxes off the borders they are meant to touch.
 */
using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;

namespace Beltshot.Engine.Tests.Physics;

/// <summary>Fixtures placed where a spatial grid goes wrong: on and across cell borders, below zero, far away, huge.</summary>
public class SpatialGridTests
{
    private readonly BoxWorld world = new();

    /// <summary>
    /// The expected cell is floor(coordinate / cellSize), held within ±CellLimit. For -0.3 with
    /// cells of 0.25 the quotient is -1.2, which gives -2; cutting towards zero would give -1, and
    /// would put -0.5 in cell 0 along with +0.5. The quotient of 1e12 and 2 does not fit an int, so
    /// the last two cases need the clamp.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2f, 0)]
    [InlineData(1.999, 2f, 0)]
    [InlineData(2.0, 2f, 1)]
    [InlineData(-0.001, 2f, -1)]
    [InlineData(-0.5, 2f, -1)]
    [InlineData(-2.0, 2f, -1)]
    [InlineData(-2.001, 2f, -2)]
    [InlineData(-4.1, 2f, -3)]
    [InlineData(-0.3, 0.25f, -2)]
    [InlineData(1e12, 2f, SpatialGrid.CellLimit)]
    [InlineData(-1e12, 2f, -SpatialGrid.CellLimit)]
    public void CoordinatesFallInCellsByFloorSoNegativeOnesNeverMergeWithCellZero(double coordinate, float cellSize, int expected)
    {
        Assert.Equal(expected, new SpatialGrid(cellSize).ToCell(coordinate));
    }

    /// <summary>
    /// The cube spans 1.25 to 2.75 in x and z and -0.75 to 0.75 in y, so it lies in cells 0 and 1
    /// along x and z and in -1 and 0 along y. The bar keeps to one cell in y and z and covers cells
    /// 0, 1 and 2 along x.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> StraddlingCases => new()
    {
        // A cube around (2, 0, 2) touches eight cells; one ray through each of them.
        { "cube", new Vector3(-1, -0.5f, 1.5f), Vector3.UnitX },
        { "cube", new Vector3(-1, -0.5f, 2.5f), Vector3.UnitX },
        { "cube", new Vector3(-1, 0.5f, 1.5f), Vector3.UnitX },
        { "cube", new Vector3(-1, 0.5f, 2.5f), Vector3.UnitX },
        { "cube", new Vector3(1.5f, -0.5f, 5), -Vector3.UnitZ },
        { "cube", new Vector3(2.5f, -0.5f, 5), -Vector3.UnitZ },
        { "cube", new Vector3(1.5f, 3, 1.5f), -Vector3.UnitY },
        { "cube", new Vector3(2.5f, 3, 2.5f), -Vector3.UnitY },
        // A bar from x = 0.5 to 5.5 spans three cells; the last one must not be skipped.
        { "bar", new Vector3(0.7f, 6.5f, -3), Vector3.UnitZ },
        { "bar", new Vector3(3, 6.5f, -3), Vector3.UnitZ },
        { "bar", new Vector3(5.3f, 6.5f, -3), Vector3.UnitZ },
        { "bar", new Vector3(5.3f, 9, 0.5f), -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(StraddlingCases))]
    public void ABoxStraddlingCellBordersIsHitInEveryCellItTouches(string expected, Vector3 origin, Vector3 direction)
    {
        world.Box("cube", new Vector3(2, 0, 2), size: new Vector3(1.5f));
        world.Box("bar", new Vector3(3, 6.5f, 0.5f), size: new Vector3(5, 0.5f, 0.5f));

        Assert.Equal(expected, world.Nearest(origin, direction, maxDistance: 6f));
        world.AssertGridMatchesScan(origin, direction, 6f);
    }

    /// <summary>
    /// Each box reaches from 0.2 to 0.8 on either side of zero. From x = -3 the first box is 2.2
    /// away and the second 3.2, which is why a length of 2.5 finds just one. The last ray is
    /// diagonal and not of unit length; it passes through the origin and meets the two boxes on
    /// that diagonal.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, string[]> NegativeCases => new()
    {
        // Eight small boxes, one in each octant around the origin, named by the signs of their centres.
        { new Vector3(-3, -0.5f, -0.5f), Vector3.UnitX, 10f, ["---", "+--"] },
        { new Vector3(-3, -0.5f, -0.5f), Vector3.UnitX, 2.5f, ["---"] },
        { new Vector3(3, 0.5f, -0.5f), -Vector3.UnitX, 10f, ["++-", "-+-"] },
        { new Vector3(-0.5f, -3, 0.5f), Vector3.UnitY, 10f, ["--+", "-++"] },
        { new Vector3(-0.5f, -0.5f, 3), -Vector3.UnitZ, 10f, ["--+", "---"] },
        { new Vector3(-0.5f, -0.5f, -0.5f), -Vector3.UnitZ, 10f, ["---"] },
        { new Vector3(-3, -3, -3), Vector3.One, 10f, ["---", "+++"] },
    };

    [Theory]
    [MemberData(nameof(NegativeCases))]
    public void BoxesJustBelowZeroAreFoundOnTheirSideOfTheOrigin(Vector3 origin, Vector3 direction, float length, string[] expected)
    {
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the signs of x, y and z. For example i = 5 is binary
            // 101 and gives (+, -, +), the box named "+-+".
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            string name = $"{Sign(sign.X)}{Sign(sign.Y)}{Sign(sign.Z)}";
            world.Box(name, sign * 0.5f, size: new Vector3(0.6f));
        }

        Assert.Equal(expected, world.Names(origin, direction, length));
        Assert.Equal(expected[0], world.Nearest(origin, direction, length));
    }

    /// <summary>
    /// The boxes are unit cubes except for the post, which reaches up to y = 3. The ray along z at
    /// x = 2 therefore meets row1 around z = 0 before the columns at z = 3 and z = 5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, string[]> BorderCases => new()
    {
        // y = 0 and z = 0 are both cell borders: the ray runs along the edge shared by four cells.
        { new Vector3(-3, 0, 0), Vector3.UnitX, ["row0", "row1", "row2", "row3"] },
        { new Vector3(9, 0, 0), -Vector3.UnitX, ["row3", "row2", "row1", "row0"] },
        // x = 2 and y = 0 are borders too.
        { new Vector3(2, 0, -3), Vector3.UnitZ, ["row1", "column0", "column1"] },
        { new Vector3(2, 0, 9), -Vector3.UnitZ, ["column1", "column0", "row1"] },
        // Along a border in y: straight down x = 4, z = 4.
        { new Vector3(4, 9, 4), -Vector3.UnitY, ["post"] },
    };

    [Theory]
    [MemberData(nameof(BorderCases))]
    public void ARayRunningAlongCellBordersFindsTheBoxesItPassesThrough(Vector3 origin, Vector3 direction, string[] expected)
    {
        // Centres at x = 0, 2, 4 and 6 with y = z = 0 are cell corners, so every row box lies in
        // eight cells. The ray may meet it in several of them, yet Names must list it once.
        for (int i = 0; i < 4; i++) world.Box($"row{i}", new Vector3(i * 2, 0, 0));
        world.Box("column0", new Vector3(2, 0, 3));
        world.Box("column1", new Vector3(2, 0, 5));
        world.Box("post", new Vector3(4, 0, 4), size: new Vector3(1, 6, 1));

        Assert.Equal(expected, world.Names(origin, direction));
        Assert.Equal(expected[0], world.Nearest(origin, direction));
    }

    [Fact]
    public void ARayStartingInsideABoxThatSpansCellsHitsItBeforeAnythingElse()
    {
        // The hall covers -0.5 to 6.5 in x and z. A ray that starts inside counts as hitting it,
        // so it has to come before the cube, whose near face is 2.5 ahead of the first origin.
        world.Box("hall", new Vector3(3, 0, 3), size: new Vector3(7, 1, 7));
        world.Box("cube", new Vector3(9, 0, 5.9f));

        // From the hall's far corner cell, outwards, and from a cell of its own that holds nothing else.
        Assert.Equal(["hall", "cube"], world.Names(new Vector3(6, 0.2f, 5.9f), Vector3.UnitX));
        Assert.Equal("hall", world.Nearest(new Vector3(6, 0.2f, 5.9f), Vector3.UnitX));
        Assert.Equal(["hall"], world.Names(new Vector3(0.1f, 0.2f, 0.1f), -Vector3.UnitZ));
    }

    [Fact]
    public void ATapRayFromFarAwayWithNoLengthLimitReachesTheBoard()
    {
        // A 5 by 5 board with x = i % 5 and z = i / 5, so cube12 stands in the middle at (2, 0,
        // 2).
        for (int i = 0; i < 25; i++) world.Box($"cube{i}", new Vector3(i % 5, 0, i / 5));
        Vector3 camera = new(2, 40, -60);
        Vector3 towardsCube12 = new Vector3(2, 0.5f, 2) - camera; // the middle of its top face

        Assert.Equal("cube12", world.Nearest(camera, towardsCube12, float.PositiveInfinity));
        // The opposite ray climbs away from the board and meets nothing. With an infinite length
        // the query must still come to an end and return null.
        Assert.Null(world.Nearest(camera, -towardsCube12, float.PositiveInfinity));
        world.AssertGridMatchesScan(camera, towardsCube12, float.PositiveInfinity);
    }

    public static TheoryData<Vector3, Vector3> TurnedPlankCases => new()
    {
        // A plank 10 long turned 45° lies from (-3.5, 0, 3.5) to (3.5, 0, -3.5), far outside its unturned bounds.
        { new Vector3(3, 0.05f, -10), Vector3.UnitZ },
        { new Vector3(-10, 0.05f, 3), Vector3.UnitX },
        { new Vector3(-3.2f, 5, 3.2f), -Vector3.UnitY },
        { new Vector3(3.2f, 5, -3.2f), -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(TurnedPlankCases))]
    public void TurnedAndStretchedBoxesAreGriddedByTheirWorldBounds(Vector3 origin, Vector3 direction)
    {
        // Half the length is 5, and 5 × cos 45° ≈ 3.54, which is where the ends of the plank lie
        // in x and z.
        world.Box("plank", Vector3.Zero, size: new Vector3(10, 0.2f, 0.2f), yawDegrees: 45f);
        // The same plank again, 20 further along z, made of a short box under a turned, stretched parent.
        var parent = world.Scene.CreateNode("parent");
        parent.LocalPosition = new Vector3(0, 0, 20);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        parent.LocalScale = new Vector3(10, 1, 1);
        // The child is 1 long and its parent stretches it by 10 and turns it by π/4, so in the
        // world it has the same shape as the first plank. The two are far enough apart that a ray
        // of length 20 aimed at one does not reach the other.
        world.Box("stretched", Vector3.Zero, size: new Vector3(1, 0.2f, 0.2f), parent: parent);

        Assert.Equal("plank", world.Nearest(origin, direction, 20f));
        Vector3 shifted = origin + new Vector3(0, 0, 20);
        Assert.Equal("stretched", world.Nearest(shifted, direction, 20f));
        world.AssertGridMatchesScan(shifted, direction, 20f);
    }

    [Fact]
    public void AHitFoundEarlyButLyingBeyondItsCellWaitsForNearerOnes()
    {
        // The slanted plank's bounds reach back into the ray's first cell, so the walk meets it there, but the
        // ray only crosses it at x ≈ 2.7; the cube it meets in the next cell is nearer.
        float angle = MathF.Atan2(2.5f, 5f);
        world.Box("plank", new Vector3(3, 0.3f, 0.25f), size: new Vector3(MathF.Sqrt(31.25f), 1, 0.2f), yawDegrees: angle * 180f / MathF.PI);
        world.Box("cube", new Vector3(2.4f, 0.3f, 0.3f), size: new Vector3(0.4f));
        Vector3 origin = new(0.1f, 0.3f, 0.3f);

        Assert.Equal("cube", world.Nearest(origin, Vector3.UnitX));
        // With room for a single hit, the nearer one must be kept and not the one met first: the
        // cube is 2.1 away, the plank about 2.6.
        Assert.Equal(["cube"], world.Names(origin, Vector3.UnitX, capacity: 1));
        Assert.Equal(["cube", "plank"], world.Names(origin, Vector3.UnitX));
    }

    [Fact]
    public void HugeCollidersAreKeptApartFromTheGridAndStillHit()
    {
        // At cell size 2 this floor would fill about 150 × 150 cells, so it is counted as
        // oversized instead of being entered in each of them.
        BoxCollider floor = world.Box("floor", new Vector3(0, -0.6f, 0), size: new Vector3(300, 0.2f, 300), layer: 3);
        world.Box("cube", new Vector3(40, 0, 40));
        Assert.Equal("floor", world.Nearest(new Vector3(-120, 5, 90), -Vector3.UnitY));
        Assert.Equal(1, world.Physics.OversizedCount);

        Assert.Equal(["cube", "floor"], world.Names(new Vector3(40, 5, 40), -Vector3.UnitY));
        // Seen from below the order turns round: the floor's underside at y = -0.7 comes before
        // the cube's at -0.5.
        Assert.Equal("floor", world.Nearest(new Vector3(40, -5, 40), Vector3.UnitY));
        Assert.Equal("cube", world.Nearest(new Vector3(40, 5, 40), -Vector3.UnitY, mask: ~(1 << 3)));

        // Shrunk to 3 by 3 the floor must change over from the oversized set to the grid: still
        // hit at (1, 1), no longer at (-120, 90), and no longer counted as oversized.
        floor.Size = new Vector3(3, 0.2f, 3);

        Assert.Equal("floor", world.Nearest(new Vector3(1, 5, 1), -Vector3.UnitY));
        Assert.Null(world.Nearest(new Vector3(-120, 5, 90), -Vector3.UnitY));
        Assert.Equal(0, world.Physics.OversizedCount);
    }

    [Fact]
    public void AColliderLeavesExactlyTheCellsItWasPutIn()
    {
        var random = new Random(7);
        BoxCollider box = world.Box("box", Vector3.Zero, size: new Vector3(1.5f));
        world.Box("still", new Vector3(-41, 0, 1)); // one cell wide in x and z; two in y, across the y = 0 border
        // The seed is fixed, so the poses repeat from run to run. They keep x between -30 and 30,
        // far from the still box at -41, so the two never share a cell.
        for (int i = 0; i < 50; i++)
        {
            box.Node.LocalPosition = new Vector3(random.NextSingle() * 60 - 30, random.NextSingle() * 10, random.NextSingle() * 60 - 30);
            box.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() * 6, 0);
            // The answer is ignored. Querying after each pose gives all fifty of them the chance
            // to leave cells behind, not just the last.
            world.Nearest(Vector3.Zero, Vector3.UnitX);
        }
        box.Node.LocalPosition = new Vector3(2, 2, 2); // centred on a cell corner: 2 × 2 × 2 cells
        box.Node.LocalRotation = Quaternion.Identity;
        world.Nearest(Vector3.Zero, Vector3.UnitX);
        // Eight cells for the box and two for the still one; a cell left over from an earlier pose
        // would raise the count.
        Assert.Equal(8 + 2, world.Physics.GridCellCount);

        box.Enabled = false;

        Assert.Equal(2, world.Physics.GridCellCount);
    }

    [Fact]
    public void CellsReservedAheadAreTakenByAColliderMovingIntoEmptySpaceAndComeBackWhenItLeaves()
    {
        world.Box("still", new Vector3(-41, 0, 1));
        // The box starts in the same two cells as the still one. When it moves away those cells
        // stay occupied and give nothing back, so the spare count below depends on the reserve
        // alone.
        BoxCollider box = world.Box("box", new Vector3(-41, 0, 1), size: new Vector3(1.5f));
        world.Nearest(Vector3.Zero, Vector3.UnitX);
        world.Physics.ReserveGridCells(8);
        Assert.Equal(8, world.Physics.SpareGridCellCount);

        box.Node.LocalPosition = new Vector3(2, 2, 2); // centred on a cell corner: 2 × 2 × 2 cells, all empty
        Assert.Equal("box", world.Nearest(new Vector3(-5, 2.5f, 2.5f), Vector3.UnitX));
        // The eight cells of the new place used up the reserve exactly.
        Assert.Equal(0, world.Physics.SpareGridCellCount);
        Assert.Equal(8 + 2, world.Physics.GridCellCount);

        box.Enabled = false;
        Assert.Null(world.Nearest(new Vector3(-5, 2.5f, 2.5f), Vector3.UnitX));
        Assert.Equal(8, world.Physics.SpareGridCellCount);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(40f)]
    public void ChangingTheCellSizeKeepsEveryColliderFindable(float cellSize)
    {
        for (int i = 0; i < 10; i++) world.Box($"cube{i}", new Vector3(i * 1.3f - 6, 0.2f, -0.4f), yawDegrees: i * 17f);
        // Querying first means the colliders have already been found at the old cell size when it
        // changes.
        string[] before = world.Names(new Vector3(-10, 0.2f, -0.4f), Vector3.UnitX);

        // The sizes go from cells smaller than a cube (0.3) to cells so large that the whole row
        // falls into two of them along x (40).
        world.Physics.CellSize = cellSize;

        Assert.Equal(10, before.Length);
        Assert.Equal(before, world.Names(new Vector3(-10, 0.2f, -0.4f), Vector3.UnitX));
        Assert.Equal("cube9", world.Nearest(new Vector3(10, 0.2f, -0.4f), -Vector3.UnitX));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ACellSizeMustBeAPositiveNumber(float cellSize)
    {
        // NaN needs a check of its own kind, because every ordering comparison with it is false
        // and a plain "<= 0" would let it through. A refused value must leave the old size in
        // place.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.CellSize = cellSize);
        Assert.Equal(PhysicsWorld.DefaultCellSize, world.Physics.CellSize);
    }

    private static char Sign(float value) => value < 0 ? '-' : '+';
}
