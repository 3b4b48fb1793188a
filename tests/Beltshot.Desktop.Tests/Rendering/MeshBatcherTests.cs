/*
 * Fills a small scene, runs MeshBatcher.Build for an eye position and view direction, and checks
 * the vertices, indices, dirty ranges and see-through runs that come out. Tests add renderers
 * through Add and read the result through OnlyBatch and Triangles, or by walking batcher.Batches.
 * xUnit makes a new instance for each case, so scene and batcher start empty. Within one test the
 * batcher keeps its batches from build to build, which the dirty-range checks rely on.
 */
using System.Numerics;
using Beltshot.Desktop.Rendering;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Desktop.Tests.Rendering;

public class MeshBatcherTests
{
    // Above the board, in front of it and off to the right, looking down at the origin.
    private static readonly Vector3 eye = new(6f, 10f, -8f);
    /// <summary>
    /// Unit length, so eye + forward * d lies at depth d on the view axis.
    /// </summary>
    private static readonly Vector3 forward = Vector3.Normalize(-eye);
    private const float PixelsPerUnit = 1000f;

    private readonly Scene scene = new();
    private readonly MeshBatcher batcher = new();

    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        // Position, Euler angles, scale: plain, turned and stretched, mirrored along one axis and turned.
        { new Vector3(1f, 0.5f, 2f), Vector3.Zero, new Vector3(0.92f) },
        { new Vector3(-3f, 1f, 0.5f), new Vector3(20f, 35f, -10f), new Vector3(2f, 0.25f, 0.6f) },
        { new Vector3(0.5f, 2f, -1f), new Vector3(0f, 60f, 15f), new Vector3(-1f, 1f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void ACubeShowsTheFacesTurnedToTheEyeWhereItsNodePutsThem(Vector3 position, Vector3 angles, Vector3 scale)
    {
        MeshRenderer cube = Add(PrimitiveShape.Cube, position, angles, scale, Color.Red);

        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);

        MeshBatch batch = OnlyBatch();
        Matrix4x4 world = cube.Node.LocalToWorld;
        // The expected corners come from the node's own matrix: the unit cube's corners at ±0.5 on
        // each axis, moved into the world.
        var corners = new HashSet<Vector3>();
        for (int x = -1; x <= 1; x += 2)
        for (int y = -1; y <= 1; y += 2)
        for (int z = -1; z <= 1; z += 2)
            corners.Add(Vector3.Transform(new Vector3(x, y, z) * 0.5f, world));

        int facing = 0;
        foreach ((Vector3 a, Vector3 b, Vector3 c) in Triangles(batch))
        {
            // Compared by distance, because a lookup in the set would need floats that are equal
            // to the last bit.
            foreach (Vector3 p in new[] { a, b, c })
                Assert.Contains(corners, q => Vector3.Distance(p, q) < 1e-4f);
            Vector3 area = Vector3.Cross(b - a, c - a);
            // A triangle without area draws nothing and has no side to face with, so it is left
            // out of the count.
            if (area.Length() < 1e-6f) continue;
            // Every triangle kept faces the eye, with its winding and its normals agreeing.
            Assert.True(Vector3.Dot(area, eye - a) > 0f, $"a triangle at {a} faces away from the eye");
            facing++;
        }
        // A box seen from outside shows three faces when the eye is off every face's plane, as here.
        Assert.Equal(6, facing);
        Assert.All(batch.Vertices.ToArray(), v => Assert.Equal(PackedColor.From(Color.Red), v.Color));
    }

    /// <summary>
    /// The unit cube reaches 0.5 along each axis, and the eye sees one face, two triangles, for
    /// each coordinate beyond that. From (0, 10, -10) it is beyond on y and z, which gives 4; from
    /// (-7, 10, 9) on all three, which gives 6. The point (0.1, 0.2, -0.1) is inside the cube and
    /// sees none. Mirroring leaves the cube filling the same space, so the counts stay the same.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, 2)]
    [InlineData(0f, 10f, -10f, 1f, 4)]
    [InlineData(-7f, 10f, 9f, 1f, 6)]
    [InlineData(0f, 10f, -10f, -1f, 4)]
    [InlineData(-7f, 10f, 9f, -1f, 6)]
    [InlineData(0.1f, 0.2f, -0.1f, 1f, 0)]
    public void ACubeShowsOneFaceForEachAxisTheEyeIsBeyond(float x, float y, float z, float mirror, int triangles)
    {
        var from = new Vector3(x, y, z);
        Add(PrimitiveShape.Cube, Vector3.Zero, Vector3.Zero, new Vector3(mirror, 1f, 1f), Color.White);

        batcher.Build(scene.Rendering.Renderers, from, Vector3.Normalize(-from), PixelsPerUnit);

        int facing = 0;
        // OnlyBatch also answers for the eye inside the cube: the cube stays a member of its batch
        // even when no triangle with area is left.
        foreach ((Vector3 a, Vector3 b, Vector3 c) in Triangles(OnlyBatch()))
        {
            Vector3 area = Vector3.Cross(b - a, c - a);
            if (area.Length() < 1e-6f) continue;
            Assert.True(Vector3.Dot(area, from - a) > 0f, $"a triangle at {a} faces away from the eye");
            facing++;
        }
        Assert.Equal(triangles, facing);
    }

    /// <summary>
    /// The stretched row catches normals that were transformed like positions, and the mirrored row
    /// catches a winding that was not turned round with the shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transforms))]
    public void NormalsStandSquareOnTheFacesOfStretchedAndMirroredShapes(Vector3 position, Vector3 angles, Vector3 scale)
    {
        Add(PrimitiveShape.Cube, position, angles, scale, Color.White);
        Add(PrimitiveShape.Cylinder, position + new Vector3(0f, 0f, 5f), angles, scale, Color.White);

        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);

        foreach (MeshBatch? batch in batcher.Batches)
        {
            if (batch is null || batch.Count == 0) continue;
            ReadOnlySpan<SurfaceVertex> v = batch.Vertices;
            ReadOnlySpan<ushort> indices = batch.MemberIndices;
            // The indices count from a member's first vertex. Each batch here has a single member,
            // so they can be used without an offset.
            for (int t = 0; t < indices.Length; t += 3)
            {
                SurfaceVertex a = v[indices[t]], b = v[indices[t + 1]], c = v[indices[t + 2]];
                Vector3 area = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
                if (area.Length() < 1e-6f) continue;
                // Outward in both senses: the winding the GPU culls by and the normals the light uses. A flat
                // shaded triangle is lit by its last corner's normal alone, which must stand square on it.
                Vector3 normals = batch.Geometry.IsFlatShaded ? c.Normal : a.Normal + b.Normal + c.Normal;
                // Scaling changes the length of a transformed normal, so this fails if one is
                // stored without being normalized again.
                Assert.Equal(1f, c.Normal.Length(), 3);
                float agreement = Vector3.Dot(Vector3.Normalize(area), Vector3.Normalize(normals));
                // The limits are cosines: 0.999 allows under 3 degrees for flat shading, 0.5
                // allows 60 degrees because smooth normals lean away from the flat triangle
                // between them.
                Assert.True(agreement > (batch.Geometry.IsFlatShaded ? 0.999f : 0.5f), $"{batch.Shape}: a triangle faces {area}, its normals say {normals}");
            }
        }
    }

    /// <summary>
    /// DirtyFirst and DirtyEnd bound a half-open range of member places that have to be written
    /// again. MarkClean empties it, so each step below sees only what its own build changed, and
    /// the steps depend on their order.
    /// </summary>
    [Fact]
    public void AStillBoardIsWrittenOnceAndAMovedCubeAlone()
    {
        var cubes = new List<MeshRenderer>();
        for (int i = 0; i < 10; i++) cubes.Add(Add(PrimitiveShape.Cube, new Vector3(i, 0.5f, 0f), Vector3.Zero, Vector3.One, Color.Green));
        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);
        MeshBatch batch = OnlyBatch();
        Assert.Equal((0, 10), (batch.DirtyFirst, batch.DirtyEnd));
        batch.MarkClean();

        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);
        Assert.False(batch.IsDirty);

        cubes[4].Node.LocalPosition += Vector3.UnitY;
        cubes[6].SetColor(Color.Blue);
        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);
        // One range has to cover both changes, so place 5 is included although its cube is the
        // same: first 4, end 6 + 1 = 7.
        Assert.Equal((4, 7), (batch.DirtyFirst, batch.DirtyEnd));
        // The vertices of a member lie together, so place 6 starts at 6 * VerticesPerMember.
        Assert.Equal(PackedColor.From(Color.Blue), batch.Vertices[6 * batch.VerticesPerMember].Color);
        batch.MarkClean();

        // The last renderer takes the place of a removed one: that place alone is written again.
        cubes[2].Enabled = false;
        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);
        // Of ten cubes nine remain. The one made at x = 9 now fills place 2, and its old place
        // lies past Count, so it is not marked.
        Assert.Equal(9, batch.Count);
        Assert.Equal((2, 3), (batch.DirtyFirst, batch.DirtyEnd));
        Assert.Equal(new Vector3(9f, 0.5f, 0f), Centre(batch, 2), new Vector3Comparer());
        batch.MarkClean();

        // The faces turned to the eye are chosen again wherever it goes.
        batcher.Build(scene.Rendering.Renderers, eye + Vector3.UnitX, forward, PixelsPerUnit);
        // The written vertices depend on the eye, so all nine members are dirty although no node
        // moved, even the cube at x = 0, which shows the same faces from both positions.
        Assert.Equal((0, 9), (batch.DirtyFirst, batch.DirtyEnd));
    }

    /// <summary>
    /// The two plain cubes share a batch, while the unlit cube, the mirrored cube and the white
    /// sphere each need their own. The Color.Clear sphere must turn up neither in a batch nor in a
    /// see-through run.
    /// </summary>
    [Fact]
    public void RenderersAreBatchedByShapeLightingAndMirroringAndInvisibleOnesLeftOut()
    {
        Add(PrimitiveShape.Cube, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White);
        Add(PrimitiveShape.Cube, Vector3.UnitX, Vector3.Zero, Vector3.One, Color.White);
        Add(PrimitiveShape.Cube, Vector3.UnitZ, Vector3.Zero, Vector3.One, Color.White, unlit: true);
        // A negative scale on one axis turns the winding round, which sets this cube apart from
        // the plain ones.
        Add(PrimitiveShape.Cube, -Vector3.UnitX, Vector3.Zero, new Vector3(-1f, 1f, 1f), Color.White);
        Add(PrimitiveShape.Sphere, 2f * Vector3.UnitX, Vector3.Zero, Vector3.One, Color.White);
        Add(PrimitiveShape.Sphere, 3f * Vector3.UnitX, Vector3.Zero, Vector3.One, Color.Clear);

        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);

        var kinds = new List<(PrimitiveShape, bool, bool, int)>();
        foreach (MeshBatch? batch in batcher.Batches)
            if (batch is { Count: > 0 }) kinds.Add((batch.Shape, batch.Unlit, batch.Mirrored, batch.Count));
        // Sorted first, so the test does not depend on the order of the batches; false comes
        // before true.
        Assert.Equal(
            [(PrimitiveShape.Cube, false, false, 2), (PrimitiveShape.Cube, false, true, 1), (PrimitiveShape.Cube, true, false, 1), (PrimitiveShape.Sphere, false, false, 1)],
            kinds.OrderBy(k => k.Item1).ThenBy(k => k.Item2).ThenBy(k => k.Item3));
        Assert.Empty(batcher.SeeThroughRuns.ToArray());
    }

    /// <summary>
    /// Blending mixes a surface with what is already drawn, so the farther one must come first. The
    /// renderers are added out of depth order, so the right order can only come from sorting.
    /// </summary>
    [Fact]
    public void SeeThroughRenderersAreDrawnFarthestFirstInRunsOfTheSameLighting()
    {
        Color glass = Color.White.WithAlpha(0.5f);
        // Along the view axis at depths 2 (unlit), 6 (a sphere), 4 and 8; an opaque cube stays out of it.
        Add(PrimitiveShape.Cube, eye + forward * 2f, Vector3.Zero, Vector3.One, glass, unlit: true);
        Add(PrimitiveShape.Sphere, eye + forward * 6f, Vector3.Zero, Vector3.One, glass);
        Add(PrimitiveShape.Cube, eye + forward * 4f, Vector3.Zero, Vector3.One, glass);
        Add(PrimitiveShape.Cube, eye + forward * 8f, Vector3.Zero, Vector3.One, glass);
        Add(PrimitiveShape.Cube, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White);

        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);

        // See-through vertices are written out one for each index, so a renderer takes as many as
        // its shape has indices. The sphere is near enough to use detail 0.
        int cube = new ShapeGeometry(PrimitiveShape.Cube, 0).Indices.Length;
        int sphere = new ShapeGeometry(PrimitiveShape.Sphere, 0).Indices.Length;
        // Shapes may mix within a run but lighting may not: the lit ones at depths 8, 6 and 4 form
        // one run, and the unlit cube at depth 2 starts the next where that ends.
        Assert.Equal([new SeeThroughRun(false, 0, 2 * cube + sphere), new SeeThroughRun(true, 2 * cube + sphere, cube)], batcher.SeeThroughRuns.ToArray());
        SurfaceVertex[] vertices = batcher.SeeThroughVertices.ToArray();
        int at = 0;
        foreach ((int count, float depth) in new[] { (cube, 8f), (sphere, 6f), (cube, 4f), (cube, 2f) })
        {
            Vector3 centre = Vector3.Zero;
            // The mean of a renderer's vertices is its centre, and the depth of that centre tells
            // which renderer was written here.
            for (int i = at; i < at + count; i++) centre += vertices[i].Position / count;
            Assert.Equal(depth, Vector3.Dot(centre - eye, forward), 2);
            at += count;
        }
        Assert.Equal(vertices.Length, at);
    }

    /// <summary>
    /// Taking size * PixelsPerUnit / depth as the size on screen, the first three rows give 2.5, 25
    /// and 200, for details 2, 1 and 0, where 0 is the finest. In the last row the sphere is behind
    /// the eye and that quotient is negative; the finest level is expected there too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 200f, 2)]
    [InlineData(0.5f, 20f, 1)]
    [InlineData(4f, 20f, 0)]
    [InlineData(1f, -5f, 0)]
    public void RoundShapesGetCoarserAsTheyGetSmallerOnScreen(float size, float depth, int detail)
    {
        Add(PrimitiveShape.Sphere, eye + forward * depth, Vector3.Zero, new Vector3(size), Color.White);

        batcher.Build(scene.Rendering.Renderers, eye, forward, PixelsPerUnit);

        // The level of detail is recognised by its vertex count.
        Assert.Equal(new ShapeGeometry(PrimitiveShape.Sphere, detail).VertexCount, OnlyBatch().VerticesPerMember);
    }

    /// <summary>
    /// The colour is set on the renderer and the material stays white. Shapes other than the sphere
    /// and the cylinder get the cube's mesh, so a test of another shape needs an arm in the switch
    /// first.
    /// </summary>
    private MeshRenderer Add(PrimitiveShape shape, Vector3 position, Vector3 angles, Vector3 scale, Color color, bool unlit = false)
    {
        Node node = scene.CreateNode(shape.ToString());
        node.LocalPosition = position;
        node.LocalEulerAngles = angles;
        node.LocalScale = scale;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = shape switch
        {
            PrimitiveShape.Sphere => Mesh.Sphere,
            PrimitiveShape.Cylinder => Mesh.Cylinder,
            _ => Mesh.Cube,
        };
        renderer.Material = new Material(shape.ToString(), Color.White) { Unlit = unlit };
        renderer.SetColor(color);
        return renderer;
    }

    /// <summary>
    /// Entries of Batches may be null or empty, and both are passed over. A second batch with
    /// members fails the test, so callers must add renderers of one kind only.
    /// </summary>
    private MeshBatch OnlyBatch()
    {
        MeshBatch? only = null;
        foreach (MeshBatch? batch in batcher.Batches)
        {
            if (batch is null || batch.Count == 0) continue;
            Assert.Null(only);
            only = batch;
        }
        return only ?? throw new InvalidOperationException("no batch has members");
    }

    /// <summary>
    /// A span cannot be held across a yield, so both are copied when the enumeration starts. All
    /// members share one list of indices, shifted by the member's first vertex.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(MeshBatch batch)
    {
        SurfaceVertex[] v = batch.Vertices.ToArray();
        ushort[] indices = batch.MemberIndices.ToArray();
        for (int member = 0; member < batch.Count; member++)
        {
            int first = member * batch.VerticesPerMember;
            for (int t = 0; t < indices.Length; t += 3)
                yield return (v[first + indices[t]].Position, v[first + indices[t + 1]].Position, v[first + indices[t + 2]].Position);
        }
    }

    /// <summary>
    /// Takes the middle of the member's bounds, since a mean of its vertices would lean towards the
    /// faces turned to the eye.
    /// </summary>
    private static Vector3 Centre(MeshBatch batch, int member)
    {
        // The two quads first kept are the top and the front or side: their corners span the whole cube.
        var min = new Vector3(float.MaxValue);
        // The limits start the wrong way round, so the first vertex replaces both.
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < batch.VerticesPerMember; i++)
        {
            Vector3 p = batch.Vertices[member * batch.VerticesPerMember + i].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// Equality within a tolerance has no matching hash, so all vectors share one and Equals
    /// decides.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
