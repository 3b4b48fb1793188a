/*
 * Builds the primitive shapes at each level of detail and checks their extents against a table,
 * and their winding against their normals. The Bounds table is written by hand, so
 * EveryShapeIsCovered fails when the enum gains a shape without a row. ShapesAndDetails is made
 * from the enum and follows it without upkeep.
 */
using System.Numerics;
using Beltshot.Desktop.Rendering;
using Beltshot.Engine.Rendering;

namespace Beltshot.Desktop.Tests.Rendering;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// Lowest and highest corner in the shape's own space. The plane lies at y = 0, the hemisphere
    /// stands on it, and the torus is only as high as its tube, so its row follows the constant.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3, Vector3> Bounds => new()
    {
        { PrimitiveShape.Cube, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Cylinder, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Cone, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Plane, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f) },
        { PrimitiveShape.Torus, new Vector3(-0.5f, -PrimitiveGeometry.TorusTubeRadius, -0.5f), new Vector3(0.5f, PrimitiveGeometry.TorusTubeRadius, 0.5f) },
        { PrimitiveShape.Hemisphere, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f) },
    };

    [Fact]
    public void EveryShapeIsCovered()
    {
        var covered = new HashSet<PrimitiveShape>();
        foreach (object[] row in Bounds) covered.Add((PrimitiveShape)row[0]);
        // Counted from a set, so a repeated row cannot make up for a missing one.
        Assert.Equal(Enum.GetValues<PrimitiveShape>().Length, covered.Count);
    }

    /// <summary>
    /// The coarse levels must reach as far as the fine one, or a shape would change its size when
    /// its detail changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void EachShapeFillsItsPartOfTheUnitCubeAtEveryLevelOfDetail(PrimitiveShape shape, Vector3 min, Vector3 max)
    {
        for (int detail = 0; detail < PrimitiveGeometry.DetailLevels; detail++)
        {
            MeshData mesh = PrimitiveGeometry.Build(shape, detail);
            var low = new Vector3(float.MaxValue);
            var high = new Vector3(float.MinValue);
            foreach (Vector3 p in mesh.Positions)
            {
                low = Vector3.Min(low, p);
                high = Vector3.Max(high, p);
            }
            Assert.True(Vector3.Distance(low, min) < 1e-4f, $"{shape} at detail {detail}: lowest corner {low}, expected {min}");
            Assert.True(Vector3.Distance(high, max) < 1e-4f, $"{shape} at detail {detail}: highest corner {high}, expected {max}");
        }
    }

    public static TheoryData<PrimitiveShape, int> ShapesAndDetails()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (PrimitiveShape shape in Enum.GetValues<PrimitiveShape>())
        for (int detail = 0; detail < PrimitiveGeometry.DetailLevels; detail++)
            data.Add(shape, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndDetails))]
    public void EveryTriangleFacesTheWayItsNormalsPoint(PrimitiveShape shape, int detail)
    {
        MeshData mesh = PrimitiveGeometry.Build(shape, detail);
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Vector3 facing = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // Checked first, because normalizing a zero vector gives NaN and the next assertion
            // would then blame the normals.
            Assert.True(facing.Length() > 1e-7f, $"{shape} triangle {t / 3} has no area");
            Vector3 normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // A cosine of 0.5 leaves 60 degrees for smooth normals on coarse curves, while a
            // reversed triangle comes out negative.
            Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(normals)) > 0.5f,
                $"{shape} triangle {t / 3} faces {facing}, its normals say {normals}");
        }
    }
}
