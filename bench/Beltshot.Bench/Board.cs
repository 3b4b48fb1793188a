using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Physics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Bench;

/// <summary>
/// A board of unit cubes in the x-z plane, side by side as the level's pixel cubes stand, and aiming rays like
/// the shooters': from anywhere over or just around the board, along one of the four board axes.
/// </summary>
internal static class Board
{
    public const int Side = 100;
    public const int CubeCount = Side * Side;

    /// <summary>Fills the scene with Side × Side cubes and returns their parent.</summary>
    public static Node Build(Scene scene)
    {
        Node board = scene.CreateNode("Board");
        for (int row = 0; row < Side; row++)
        for (int column = 0; column < Side; column++)
        {
            Node cube = scene.CreateNode($"Cube {column},{row}", board);
            cube.LocalPosition = new Vector3(column, 0, row);
            cube.AddComponent<BoxCollider>();
        }
        return board;
    }

    /// <summary>Seeded rays; the same seed gives the same rays, so the grid and the scan see the same work.</summary>
    public static Ray[] AimingRays(int count, int seed)
    {
        var random = new Random(seed);
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        var rays = new Ray[count];
        for (int i = 0; i < count; i++)
        {
            var origin = new Vector3(
                random.NextSingle() * (Side + 6) - 3.5f,
                random.NextSingle() * 0.8f - 0.4f,
                random.NextSingle() * (Side + 6) - 3.5f);
            rays[i] = new Ray(origin, axes[random.Next(axes.Length)]);
        }
        return rays;
    }
}
