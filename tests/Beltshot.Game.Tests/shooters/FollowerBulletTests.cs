/*
 * Exercises a bullet's two ways of flying, homing on a given cube and straight along a direction,
 * from launch to removal. Each test spawns a bullet at the muzzle, usually arms it with one of the
 * two initialisers, then steps the fixture's frames and checks the bullet and the cube. Frames
 * last a sixtieth of a second, so the frame counts follow from distance and speed. xUnit makes a
 * new instance per case, so no world is shared between cases.
 */
using System.Numerics;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Shooters;

public class FollowerBulletTests
{
    private const int Red = 0;
    private const int Blue = 1;

    // Open ground beside the belt, where nothing else stands.
    private static readonly Vector3 muzzle = new(10f, 0f, 10f);

    private readonly ShooterFixture world = new();

    /// <summary>
    /// The bullet comes back unarmed: the caller has to pick a flight mode, and the lifetime test
    /// leaves that out on purpose.
    /// </summary>
    private FollowerBullet Spawn(Vector3 at)
    {
        Node node = world.BulletTemplate.Build();
        node.LocalPosition = at;
        node.SetParent(world.Scene.Root);
        return node.GetComponent<FollowerBullet>()!;
    }

    // ---- homing ------------------------------------------------------------------------------------------

    [Fact]
    public void AHomingBulletFliesStraightAtItsCubeAndPopsItOnArrival()
    {
        // The offset is 5 units long on the ground (3 and 4), hence a forward of 3/5 and 4/5. The
        // 1 unit of height lengthens the flight but must not tilt the bullet.
        PixelCube cube = world.AddCube(muzzle + new Vector3(3f, 1f, 4f), Red);
        cube.SetAssignBullet(true);
        FollowerBullet bullet = Spawn(muzzle);

        bullet.InitializeHomingToPixelCube(cube, null, 10f);

        // It looks along the way to the cube on the ground plane, upright.
        Assert.Equal(0.6f, bullet.Node.Forward.X, 4);
        Assert.Equal(0.8f, bullet.Node.Forward.Z, 4);
        Assert.Equal(0f, bullet.Node.Forward.Y, 4);
        // The cube is about 5.1 units away at 10 units a second: 31 frames.
        world.Frames(30);
        Assert.False(bullet.IsDestroyed);
        world.Frames(1);
        Assert.True(bullet.IsDestroyed);
        // The cube keeps its mark while it pops, so nothing aims at it again, and then it goes.
        Assert.True(cube.IsAssignBullet);
        Assert.True(world.RunUntil(() => cube.IsDestroyed, 60));
    }

    [Fact]
    public void AHomingBulletWhoseCubeIsGoneGoesToo()
    {
        PixelCube cube = world.AddCube(muzzle + new Vector3(3f, 0f, 0f), Red);
        FollowerBullet bullet = Spawn(muzzle);
        bullet.InitializeHomingToPixelCube(cube, null, 12f);
        world.Frames(3);

        // After 3 frames at 12 units a second the bullet has flown 0.6 of its 3 units, so its end
        // comes from the lost cube and not from an arrival.
        cube.Node.Destroy();
        world.Frames(2);

        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void AHomingBulletRemovedBeforeItArrivesFreesItsCube()
    {
        PixelCube cube = world.AddCube(muzzle + new Vector3(3f, 0f, 0f), Red);
        cube.SetAssignBullet(true);
        FollowerBullet bullet = Spawn(muzzle);
        bullet.InitializeHomingToPixelCube(cube, null, 12f);
        world.Frames(3);

        bullet.Node.Destroy();
        world.Frames(1);

        Assert.False(cube.IsAssignBullet);
        Assert.False(cube.IsDestroyed);
    }

    // ---- straight flight ---------------------------------------------------------------------------------

    public enum Ahead
    {
        CubeOfItsColour,
        CubeOfAnotherColour,
        /// <summary>
        /// The shooter stands 1.2 units ahead and the cube 3, so the bullet has to pass its owner
        /// to reach the cube.
        /// </summary>
        TheFiringShooterThenACubeOfItsColour,
        Nothing,
    }

    [Theory]
    [InlineData(Ahead.CubeOfItsColour, true)]
    [InlineData(Ahead.CubeOfAnotherColour, false)]
    [InlineData(Ahead.TheFiringShooterThenACubeOfItsColour, true)]
    public void AStraightBulletStopsAtTheFirstThingItHitsAndRemovesOnlyACubeOfItsColour(Ahead ahead, bool removesTheCube)
    {
        PixelCube cube = world.AddCube(muzzle + new Vector3(3f, 0f, 0f), ahead == Ahead.CubeOfAnotherColour ? Blue : Red);
        Node? owner = ahead == Ahead.TheFiringShooterThenACubeOfItsColour
            ? world.AddShooter(muzzle + new Vector3(1.2f, 0f, 0f)).Node
            : null;
        FollowerBullet bullet = Spawn(muzzle);

        bullet.Initialize(Red, new Vector3(1f, 0.5f, 0f), owner, 12f);

        Assert.True(world.RunUntil(() => bullet.IsDestroyed, 30));
        // The range lies beyond the owner at 1.2 and short of the cube's centre at 3, which shows
        // that the bullet stopped at the cube.
        Assert.InRange(bullet.Node.Position.X, muzzle.X + 2.3f, muzzle.X + 2.55f);
        Assert.False(cube.IsDestroyed);
        // A hit cube goes a little later, after the bullet.
        world.Frames(15);
        Assert.Equal(removesTheCube, cube.IsDestroyed);
        Assert.True(owner is null || !owner.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABulletThatHitsNothingIsRemovedAfterItsLifetime(bool armed)
    {
        FollowerBullet bullet = Spawn(muzzle);
        // An unarmed bullet stays at the muzzle yet must expire at the same time as a flying one.
        if (armed) bullet.Initialize(Red, new Vector3(0f, 0f, 1f), null);

        // 239 frames are just under 4 seconds and 241 just over, which brackets the lifetime from
        // both sides. At 12 units a second the armed bullet is then 47.8 units out.
        world.Frames(239);
        Assert.False(bullet.IsDestroyed);
        Assert.Equal(armed ? muzzle.Z + 239 * ShooterFixture.Frame * 12f : muzzle.Z, bullet.Node.Position.Z, 2);
        world.Frames(2);
        Assert.True(bullet.IsDestroyed);
    }
}
