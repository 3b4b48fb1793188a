using System.Numerics;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Triangle geometry in our world convention: a triangle (a, b, c) faces the side that (b - a) × (c - a)
/// points to. Built on the CPU, uploaded to the GPU once.
/// </summary>
public sealed class MeshData
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;
    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65536 vertices.");
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
