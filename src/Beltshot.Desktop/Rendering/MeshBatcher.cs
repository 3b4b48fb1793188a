using System.Numerics;
using Beltshot.Engine.Rendering;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Sorts a frame's renderers into batches of world-space vertices, so that the whole scene takes a handful
/// of draws. Opaque renderers go into one <see cref="MeshBatch"/> per shape, level of detail, lit-or-unlit
/// and mirrored-or-not, in any order (the depth buffer sorts them). A round shape's level of detail follows
/// its size on screen: each coarser level is used only where its edges stay within about half a pixel of
/// the true outline. See-through renderers are written afresh each frame as plain triangles,
/// farthest first, in runs of lit or unlit (<see cref="SeeThroughRuns"/>), so each one blends over
/// everything behind it. Renderers with no alpha at all are left out. Buffers grow to the largest frame
/// seen and are reused: a frame allocates nothing.
/// </summary>
public sealed class MeshBatcher
{
    /// <summary>How far a coarser outline may stray from the true one, in pixels, on a graphics card.</summary>
    public const float HardwareOutlineTolerance = 0.5f;

    /// <summary>
    /// The same on a software renderer, which pays for every triangle on the processor and draws without edge
    /// smoothing, so a pixel's stray cannot be told from the stair-steps of the outline anyway.
    /// </summary>
    public const float SoftwareOutlineTolerance = 1.25f;

    private static readonly int shapeCount = Enum.GetValues<PrimitiveShape>().Length;

    // Index: shape × DetailLevels + detail.
    private readonly ShapeGeometry[] shapes;
    // Index: (geometry index × 2 + unlit) × 2 + mirrored; made when first needed.
    private readonly MeshBatch?[] batches;
    private int[] seeThroughIndices = new int[16];
    private float[] seeThroughDepths = new float[16];
    private SurfaceVertex[] seeThroughVertices = new SurfaceVertex[1024];
    private SurfaceVertex[] scratch = new SurfaceVertex[1024];
    private SeeThroughRun[] runs = new SeeThroughRun[8];
    private readonly float finestRadius;
    private readonly float middleRadius;
    private int seeThroughVertexCount;
    private int runCount;

    /// <param name="outlineTolerance">Pixels a round shape's outline may stray from the true one: picks the level of detail.</param>
    public MeshBatcher(float outlineTolerance = HardwareOutlineTolerance)
    {
        // A circle of n sides strays r (1 - cos(π / n)) from the true one: a level is used up to the radius at
        // which its stray reaches the tolerance, and the finest beyond the middle level's.
        float middleSides = PrimitiveGeometry.Slices >> 1, coarsestSides = PrimitiveGeometry.Slices >> 2;
        finestRadius = outlineTolerance / (1f - MathF.Cos(MathF.PI / middleSides));
        middleRadius = outlineTolerance / (1f - MathF.Cos(MathF.PI / coarsestSides));
        shapes = new ShapeGeometry[shapeCount * PrimitiveGeometry.DetailLevels];
        for (int shape = 0; shape < shapeCount; shape++)
        for (int detail = 0; detail < PrimitiveGeometry.DetailLevels; detail++)
        {
            // Flat-sided shapes have one level; the others share its geometry.
            bool round = PrimitiveGeometry.IsRound((PrimitiveShape)shape);
            shapes[shape * PrimitiveGeometry.DetailLevels + detail] = round || detail == 0
                ? new ShapeGeometry((PrimitiveShape)shape, detail)
                : shapes[shape * PrimitiveGeometry.DetailLevels];
        }
        batches = new MeshBatch?[shapes.Length * 4];
    }

    /// <summary>The opaque batches by index; entries are null until a renderer of that kind appears.</summary>
    public ReadOnlySpan<MeshBatch?> Batches => batches;

    public ReadOnlySpan<SurfaceVertex> SeeThroughVertices => seeThroughVertices.AsSpan(0, seeThroughVertexCount);
    public ReadOnlySpan<SeeThroughRun> SeeThroughRuns => runs.AsSpan(0, runCount);

    /// <param name="pixelsPerUnit">Pixels a world unit spans one unit in front of the eye: the screen height over twice the tangent of half the field of view.</param>
    public void Build(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        for (int b = 0; b < batches.Length; b++) batches[b]?.Begin(eye);

        int seeThrough = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            var color = PackedColor.From(r.Color);
            if (color.A == 0) continue;
            if (color.A < 255)
            {
                if (seeThrough == seeThroughIndices.Length)
                {
                    Array.Resize(ref seeThroughIndices, seeThrough * 2);
                    Array.Resize(ref seeThroughDepths, seeThrough * 2);
                }
                // Negated depth, so that the ascending sort puts the farthest first.
                seeThroughDepths[seeThrough] = -Vector3.Dot(r.Node.Position - eye, forward);
                seeThroughIndices[seeThrough++] = i;
                continue;
            }
            Matrix4x4 localToWorld = r.Node.LocalToWorld;
            int geometry = GeometryIndex(r, localToWorld, eye, forward, pixelsPerUnit);
            bool unlit = IsUnlit(r);
            bool mirrored = ShapeGeometry.Mirrors(localToWorld);
            int index = (geometry * 2 + (unlit ? 1 : 0)) * 2 + (mirrored ? 1 : 0);
            MeshBatch? batch = batches[index];
            if (batch is null)
            {
                batches[index] = batch = new MeshBatch(shapes[geometry], unlit, mirrored);
                batch.Begin(eye);
            }
            batch.Add(r, localToWorld, color);
        }

        for (int b = 0; b < batches.Length; b++) batches[b]?.End();
        BuildSeeThrough(renderers, seeThrough, eye, forward, pixelsPerUnit);
    }

    private void BuildSeeThrough(IReadOnlyList<MeshRenderer> renderers, int count, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        seeThroughVertexCount = 0;
        runCount = 0;
        if (count == 0) return;
        Array.Sort(seeThroughDepths, seeThroughIndices, 0, count);
        for (int s = 0; s < count; s++)
        {
            MeshRenderer r = renderers[seeThroughIndices[s]];
            Matrix4x4 localToWorld = r.Node.LocalToWorld;
            ShapeGeometry shape = shapes[GeometryIndex(r, localToWorld, eye, forward, pixelsPerUnit)];
            if (scratch.Length < shape.VertexCount) scratch = new SurfaceVertex[shape.VertexCount];
            Span<SurfaceVertex> corners = scratch.AsSpan(0, shape.VertexCount);
            shape.WriteAll(localToWorld, PackedColor.From(r.Color), corners);

            // Spelled out triangle by triangle: shapes of every kind then share one draw.
            ushort[] indices = ShapeGeometry.Mirrors(localToWorld) ? shape.MirroredIndices : shape.Indices;
            int first = seeThroughVertexCount;
            if (seeThroughVertices.Length < first + indices.Length)
                Array.Resize(ref seeThroughVertices, Math.Max(first + indices.Length, seeThroughVertices.Length * 2));
            for (int k = 0; k < indices.Length; k++) seeThroughVertices[first + k] = corners[indices[k]];
            seeThroughVertexCount += indices.Length;

            bool unlit = IsUnlit(r);
            if (runCount > 0 && runs[runCount - 1].Unlit == unlit)
            {
                runs[runCount - 1] = runs[runCount - 1] with { Count = runs[runCount - 1].Count + indices.Length };
                continue;
            }
            if (runCount == runs.Length) Array.Resize(ref runs, runCount * 2);
            runs[runCount++] = new SeeThroughRun(unlit, first, indices.Length);
        }
    }

    /// <summary>On-screen radii in pixels from which the finest and the middle level of detail are used.</summary>
    public float FinestDetailRadius => finestRadius;
    public float MiddleDetailRadius => middleRadius;

    private int GeometryIndex(MeshRenderer r, in Matrix4x4 localToWorld, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        int shape = (int)r.Mesh.Shape;
        // A shape with no geometry here is drawn as a cube, as the GPU mesh table does.
        if ((uint)shape >= (uint)shapeCount) shape = (int)PrimitiveShape.Cube;
        int first = shape * PrimitiveGeometry.DetailLevels;
        if (!PrimitiveGeometry.IsRound((PrimitiveShape)shape)) return first;

        float depth = Vector3.Dot(localToWorld.Translation - eye, forward);
        if (depth <= 0f) return first;
        // The unit shapes have radius one half along their longest axis.
        float longest = MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared()));
        float radius = 0.5f * MathF.Sqrt(longest) * pixelsPerUnit / depth;
        return radius >= finestRadius ? first : radius >= middleRadius ? first + 1 : first + 2;
    }

    private static bool IsUnlit(MeshRenderer r) => r.Material?.Unlit ?? false;
}
