using System.Numerics;
using Beltshot.Engine.Physics;

namespace Beltshot.Engine.Tests.Physics;

public class SphereCastTests
{
    private readonly BoxWorld world = new();

    public static TheoryData<string, Vector3, float, Vector3, float, Vector3, float> Cases => new()
    {
        // A unit cube at the origin, or one stretched four times along x; -1 is a miss.
        { "head on", new Vector3(-5, 0, 0), 0.25f, Vector3.UnitX, 10f, Vector3.One, 4.25f },
        { "brushing a side", new Vector3(-5, 0, 0.7f), 0.25f, Vector3.UnitX, 10f, Vector3.One, 4.25f },
        { "passing a side", new Vector3(-5, 0, 0.8f), 0.25f, Vector3.UnitX, 10f, Vector3.One, -1f },
        { "falling short", new Vector3(-5, 0, 0), 0.25f, Vector3.UnitX, 4.2f, Vector3.One, -1f },
        { "already touching", new Vector3(0.6f, 0, 0), 0.2f, Vector3.UnitX, 10f, Vector3.One, 0f },
        // The radius is a world length: stretching the box does not stretch the margin around it.
        { "brushing a stretched end", new Vector3(2.1f, 0, 5), 0.25f, -Vector3.UnitZ, 10f, new Vector3(4, 1, 1), 4.25f },
        { "passing a stretched end", new Vector3(2.3f, 0, 5), 0.25f, -Vector3.UnitZ, 10f, new Vector3(4, 1, 1), -1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASphereHitsABoxItsSurfaceReaches(string why, Vector3 origin, float radius, Vector3 direction,
        float length, Vector3 scale, float expectedDistance)
    {
        world.Box("box", Vector3.Zero, scale: scale);

        bool hit = world.Physics.SphereCast(origin, radius, direction, length, out RaycastHit nearest);

        Assert.True(hit == expectedDistance >= 0f, why);
        if (hit) Assert.Equal(expectedDistance, nearest.Distance, 1e-4f);
    }

    [Fact]
    public void TheHitPointIsOnTheBoxAndTheNormalFacesTheSphere()
    {
        world.Box("box", Vector3.Zero);

        Assert.True(world.Physics.SphereCast(new Vector3(-5, 0.2f, 0), 0.25f, new Vector3(2, 0, 0), 10f, out RaycastHit hit));

        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0.2f, 0), hit.Point) < 1e-5f, $"{hit.Point}");
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-5f, $"{hit.Normal}");
    }

    [Fact]
    public void ABulletLeavingItsShooterMeetsTheShooterFirstThenTheCube()
    {
        world.Box("shooter", Vector3.Zero, size: new Vector3(0.6f, 1, 0.6f));
        world.Box("cube", new Vector3(3, 0, 0));

        // The bullet skips its own shooter, which always comes first at distance 0.
        Assert.Equal(["shooter", "cube"], world.SphereNames(new Vector3(0, 0.2f, 0), 0.06f, Vector3.UnitX, 5f));
    }

    [Fact]
    public void ASphereReachesBoxesInTheCellsBesideItsPath()
    {
        // The centre stays in cells with z < 2; the box lies wholly in the next row of cells.
        world.Box("box", new Vector3(5, 0.3f, 2.6f));
        Vector3 origin = new(0, 0.3f, 1.9f);

        Assert.True(world.Physics.SphereCast(origin, 0.3f, Vector3.UnitX, 10f, out RaycastHit hit));
        Assert.Equal(4.2f, hit.Distance, 1e-4f);
        Assert.Equal(["box"], world.SphereNames(origin, 0.3f, Vector3.UnitX, 10f));
        Assert.Empty(world.SphereNames(origin, 0.15f, Vector3.UnitX, 10f));
    }
}
