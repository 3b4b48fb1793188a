using System.Numerics;
using Beltshot.Engine.Rendering;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// A built-in shape at one level of detail, ready to be copied into batches in world space. Shapes made
/// of flat quads (the cube, the plane) are copied with only the quads that face the eye: a box shows
/// at most three of its six faces, so its member in a batch is three quads, and the GPU never sees the
/// rest. Other shapes are copied whole and the GPU culls their far side.
/// </summary>
public sealed class ShapeGeometry
{
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly ushort[] memberIndices;
    private readonly ushort[] mirroredMemberIndices;

    public ShapeGeometry(PrimitiveShape shape, int detail)
    {
        MeshData data = PrimitiveGeometry.Build(shape, detail);
        Shape = shape;
        positions = new Vector3[data.Positions.Count];
        normals = new Vector3[data.Normals.Count];
        Indices = new ushort[data.Indices.Count];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (int i = 0; i < Indices.Length; i++) Indices[i] = data.Indices[i];
        MirroredIndices = Mirror(Indices);

        // The cube's and the plane's quads each come as four corners and two triangles (0 1 2, 0 2 3).
        (Quads, MaxFacingQuads) = shape switch
        {
            PrimitiveShape.Cube => (6, 3),
            PrimitiveShape.Plane => (1, 1),
            _ => (0, 0),
        };
        if (Quads > 0)
        {
            memberIndices = new ushort[MaxFacingQuads * 6];
            for (int q = 0; q < MaxFacingQuads; q++)
            {
                int at = q * 6, corner = q * 4;
                memberIndices[at] = (ushort)corner;
                memberIndices[at + 1] = (ushort)(corner + 1);
                memberIndices[at + 2] = (ushort)(corner + 2);
                memberIndices[at + 3] = (ushort)corner;
                memberIndices[at + 4] = (ushort)(corner + 2);
                memberIndices[at + 5] = (ushort)(corner + 3);
            }
        }
        else
        {
            memberIndices = Indices;
        }
        mirroredMemberIndices = Mirror(memberIndices);
    }

    public PrimitiveShape Shape { get; }
    public int VertexCount => positions.Length;

    /// <summary>The whole shape's triangles, and the same with each triangle turned round (for mirroring scales).</summary>
    public ushort[] Indices { get; }
    public ushort[] MirroredIndices { get; }

    /// <summary>Flat quads the shape is made of (0 for round shapes), and how many of them can face an eye at once.</summary>
    public int Quads { get; }
    public int MaxFacingQuads { get; }
    public bool IsFaceCulled => Quads > 0;

    /// <summary>Vertices one renderer takes in a batch: the quads that may face the eye, or the whole shape.</summary>
    public int VerticesPerMember => IsFaceCulled ? MaxFacingQuads * 4 : VertexCount;

    /// <summary>The triangles of one batch member, counted from its first vertex.</summary>
    public ReadOnlySpan<ushort> MemberIndices(bool mirrored) => mirrored ? mirroredMemberIndices : memberIndices;

    /// <summary>
    /// A batch member: the shape moved into world space by <paramref name="localToWorld"/>, keeping of a
    /// quad-built shape only the quads that face <paramref name="eye"/>. Unused quad places are filled with
    /// one repeated corner, triangles of no area that the GPU drops.
    /// </summary>
    public void WriteMember(in Matrix4x4 localToWorld, PackedColor color, Vector3 eye, Span<SurfaceVertex> into)
    {
        if (!IsFaceCulled)
        {
            WriteAll(localToWorld, color, into);
            return;
        }
        Span<SurfaceVertex> corners = stackalloc SurfaceVertex[4];
        int kept = 0;
        for (int q = 0; q < Quads && kept < MaxFacingQuads; q++)
        {
            Transform(localToWorld, color, q * 4, corners);
            if (Vector3.Dot(corners[0].Normal, eye - corners[0].Position) <= 0f) continue;
            corners.CopyTo(into.Slice(kept * 4, 4));
            kept++;
        }
        SurfaceVertex filler = kept > 0 ? into[0] : corners[0];
        into.Slice(kept * 4).Fill(filler);
    }

    /// <summary>The whole shape moved into world space by <paramref name="localToWorld"/>, vertex for vertex.</summary>
    public void WriteAll(in Matrix4x4 localToWorld, PackedColor color, Span<SurfaceVertex> into) =>
        Transform(localToWorld, color, 0, into.Slice(0, VertexCount));

    /// <summary>Whether a world matrix turns the shape inside out, so that its triangles need the other winding.</summary>
    public static bool Mirrors(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    /// <summary>
    /// Vertices from <paramref name="first"/> on, moved by <paramref name="m"/> (System.Numerics, row
    /// vectors). Normals go through the cofactor matrix, the inverse transpose up to a scale: a stretched
    /// box keeps them square to its faces, and a node scaled flat along one axis still has normals on the
    /// faces that remain, where the inverse would not exist. A mirroring scale turns the cofactors round,
    /// hence the determinant's sign.
    /// </summary>
    private void Transform(in Matrix4x4 m, PackedColor color, int first, Span<SurfaceVertex> into)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var origin = new Vector3(m.M41, m.M42, m.M43);
        // A local normal n goes to nx·cx + ny·cy + nz·cz.
        Vector3 cx = Vector3.Cross(y, z), cy = Vector3.Cross(z, x), cz = Vector3.Cross(x, y);
        if (Vector3.Dot(x, cx) < 0f)
        {
            cx = -cx;
            cy = -cy;
            cz = -cz;
        }
        for (int i = 0; i < into.Length; i++)
        {
            Vector3 p = positions[first + i];
            Vector3 n = normals[first + i];
            ref SurfaceVertex v = ref into[i];
            v.Position = origin + p.X * x + p.Y * y + p.Z * z;
            Vector3 world = n.X * cx + n.Y * cy + n.Z * cz;
            float length = world.Length();
            v.Normal = length > 0f ? world / length : world;
            v.Color = color;
        }
    }

    private static ushort[] Mirror(ushort[] indices)
    {
        var mirrored = new ushort[indices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            mirrored[t] = indices[t];
            mirrored[t + 1] = indices[t + 2];
            mirrored[t + 2] = indices[t + 1];
        }
        return mirrored;
    }
}
