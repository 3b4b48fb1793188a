using System.Numerics;
using Beltshot.Engine.Rendering;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// A built-in shape at one level of detail, ready to be copied into batches in world space. Round shapes
/// are copied whole and the GPU culls their far side. Flat-sided ones are copied with only the faces
/// turned to the eye: the plane's one quad, or none; and the three faces a box can show at most, as a
/// fan of seven corners round the corner they share (<see cref="WriteMember"/>), which the GPU shades
/// flat, each triangle in the colour of its last corner.
/// </summary>
public sealed class ShapeGeometry
{
    /// <summary>A box member's corners: the shared one, then the six round it, every other one a face's far corner.</summary>
    public const int FanCorners = 7;

    // Each of the three faces as two triangles round the shared corner (0), each ending on the face's far
    // corner (2, 4, 6), which carries that face's normal. Faces: 0 1 2 3, 0 3 4 5, 0 5 6 1.
    private static readonly ushort[] fanIndices = [0, 1, 2, 3, 0, 2, 0, 3, 4, 5, 0, 4, 0, 5, 6, 1, 0, 6];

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

        switch (shape)
        {
            case PrimitiveShape.Cube:
                // The fan is laid out for the winding each box needs, mirrored or not.
                IsFlatShaded = true;
                memberIndices = mirroredMemberIndices = fanIndices;
                break;
            case PrimitiveShape.Plane:
                // Its one quad as it stands: four corners, triangles 0 1 2 and 0 2 3.
                IsQuad = true;
                memberIndices = Indices;
                mirroredMemberIndices = MirroredIndices;
                break;
            default:
                memberIndices = Indices;
                mirroredMemberIndices = MirroredIndices;
                break;
        }
    }

    public PrimitiveShape Shape { get; }
    public int VertexCount => positions.Length;

    /// <summary>The whole shape's triangles, and the same with each triangle turned round (for mirroring scales).</summary>
    public ushort[] Indices { get; }
    public ushort[] MirroredIndices { get; }

    /// <summary>Each triangle takes its colour from its last corner (the box's fan); otherwise colours blend across.</summary>
    public bool IsFlatShaded { get; }

    private bool IsQuad { get; }

    /// <summary>Whether a member keeps only what faces the eye, so that it must be written again when the eye moves.</summary>
    public bool IsFaceCulled => IsFlatShaded || IsQuad;

    /// <summary>Vertices one renderer takes in a batch.</summary>
    public int VerticesPerMember => IsFlatShaded ? FanCorners : VertexCount;

    /// <summary>The triangles of one batch member, counted from its first vertex.</summary>
    public ReadOnlySpan<ushort> MemberIndices(bool mirrored) => mirrored ? mirroredMemberIndices : memberIndices;

    /// <summary>
    /// A batch member: the shape moved into world space by <paramref name="localToWorld"/>, of a flat-sided
    /// shape only the faces turned to <paramref name="eye"/>. A face left out has its triangles collapsed
    /// onto one point, which the GPU drops.
    /// </summary>
    public void WriteMember(in Matrix4x4 localToWorld, PackedColor color, Vector3 eye, Span<SurfaceVertex> into)
    {
        if (IsFlatShaded)
        {
            WriteBoxFan(localToWorld, color, eye, into);
            return;
        }
        WriteAll(localToWorld, color, into);
        if (IsQuad && Vector3.Dot(into[0].Normal, eye - into[0].Position) <= 0f) into.Slice(1, 3).Fill(into[0]);
    }

    /// <summary>The whole shape moved into world space by <paramref name="localToWorld"/>, vertex for vertex.</summary>
    public void WriteAll(in Matrix4x4 localToWorld, PackedColor color, Span<SurfaceVertex> into) =>
        Transform(localToWorld, color, 0, into.Slice(0, VertexCount));

    /// <summary>Whether a world matrix turns the shape inside out, so that its triangles need the other winding.</summary>
    public static bool Mirrors(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    /// <summary>
    /// The box's faces turned to the eye as a fan round the corner they share. Along each local axis the
    /// eye is beyond at most one of the two faces; that face's side picks the shared corner's coordinate
    /// (either side will do where the eye is between them, as then neither face is shown). The six corners
    /// round it go X face, Y face, Z face or the other way, whichever winds the triangles outwards: that
    /// turns with each negative coordinate of the shared corner and with a mirroring matrix.
    /// </summary>
    private static void WriteBoxFan(in Matrix4x4 m, PackedColor color, Vector3 eye, Span<SurfaceVertex> into)
    {
        (Vector3 x, Vector3 y, Vector3 z, Vector3 origin, Vector3 nx, Vector3 ny, Vector3 nz) = Axes(m);
        // Eye beyond the + face, beyond the - face, or between.
        int sx = Side(eye - origin, nx, x), sy = Side(eye - origin, ny, y), sz = Side(eye - origin, nz, z);
        float fx = sx < 0 ? -1f : 1f, fy = sy < 0 ? -1f : 1f, fz = sz < 0 ? -1f : 1f;
        Vector3 hx = 0.5f * fx * x, hy = 0.5f * fy * y, hz = 0.5f * fz * z;
        Vector3 shared = origin + hx + hy + hz;

        bool clockwise = fx * fy * fz * (Mirrors(m) ? -1f : 1f) < 0f;
        Vector3 offY = shared - 2f * hy, offZ = shared - 2f * hz, offX = shared - 2f * hx;
        Vector3 offYZ = offY - 2f * hz, offXZ = offX - 2f * hz, offXY = offX - 2f * hy;
        into[0] = new SurfaceVertex { Position = shared, Normal = fx * nx, Color = color };
        // Round the shared corner: X face (1 2 3), then Y (3 4 5) and Z (5 6 1), or Z then Y.
        Corner(into, 1, clockwise ? offZ : offY, fx * nx, color);
        Corner(into, 2, sx != 0 ? offYZ : shared, fx * nx, color);
        Corner(into, 3, clockwise ? offY : offZ, fx * nx, color);
        Corner(into, 4, (clockwise ? sz : sy) != 0 ? (clockwise ? offXY : offXZ) : shared, clockwise ? fz * nz : fy * ny, color);
        Corner(into, 5, offX, fx * nx, color);
        Corner(into, 6, (clockwise ? sy : sz) != 0 ? (clockwise ? offXZ : offXY) : shared, clockwise ? fy * ny : fz * nz, color);
    }

    private static void Corner(Span<SurfaceVertex> into, int at, Vector3 position, Vector3 normal, PackedColor color) =>
        into[at] = new SurfaceVertex { Position = position, Normal = normal, Color = color };

    /// <summary>+1 when <paramref name="fromCentre"/> is beyond the + face square to <paramref name="normal"/> (half of <paramref name="axis"/> out), -1 beyond the - face, 0 between.</summary>
    private static int Side(Vector3 fromCentre, Vector3 normal, Vector3 axis)
    {
        float along = Vector3.Dot(fromCentre, normal);
        float face = 0.5f * MathF.Abs(Vector3.Dot(axis, normal));
        return along > face ? 1 : along < -face ? -1 : 0;
    }

    /// <summary>
    /// Vertices from <paramref name="first"/> on, moved by <paramref name="m"/> (System.Numerics, row
    /// vectors).
    /// </summary>
    private void Transform(in Matrix4x4 m, PackedColor color, int first, Span<SurfaceVertex> into)
    {
        (Vector3 x, Vector3 y, Vector3 z, Vector3 origin, Vector3 nx, Vector3 ny, Vector3 nz) = Axes(m);
        for (int i = 0; i < into.Length; i++)
        {
            Vector3 p = positions[first + i];
            Vector3 n = normals[first + i];
            ref SurfaceVertex v = ref into[i];
            v.Position = origin + p.X * x + p.Y * y + p.Z * z;
            Vector3 world = n.X * nx + n.Y * ny + n.Z * nz;
            float length = world.Length();
            v.Normal = length > 0f ? world / length : world;
            v.Color = color;
        }
    }

    /// <summary>
    /// Where the local axes and origin go, and where the local axes' normals go: through the cofactor
    /// matrix, the inverse transpose up to a scale, so a stretched box keeps them square to its faces and
    /// a node scaled flat along one axis still has normals on the faces that remain, where the inverse
    /// would not exist. A mirroring matrix turns the cofactors round, hence the determinant's sign.
    /// </summary>
    private static (Vector3 X, Vector3 Y, Vector3 Z, Vector3 Origin, Vector3 NX, Vector3 NY, Vector3 NZ) Axes(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        Vector3 nx = Vector3.Cross(y, z), ny = Vector3.Cross(z, x), nz = Vector3.Cross(x, y);
        if (Vector3.Dot(x, nx) < 0f)
        {
            nx = -nx;
            ny = -ny;
            nz = -nz;
        }
        return (x, y, z, new Vector3(m.M41, m.M42, m.M43), Unit(nx), Unit(ny), Unit(nz));
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : v;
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
