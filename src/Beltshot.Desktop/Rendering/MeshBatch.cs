using System.Numerics;
using Beltshot.Engine.Rendering;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The opaque renderers of one shape at one level of detail, lit or unlit, mirrored or not, as one run of
/// world-space vertices: member j owns vertices j × <see cref="VerticesPerMember"/> onwards. A member is
/// written again only when another renderer takes its place, its node's transform version moves on, its
/// colour changes, or (for shapes that keep only the faces turned to the eye) the eye moves; a board that
/// stands still costs no vertex work and no upload. <see cref="DirtyFirst"/> and <see cref="DirtyEnd"/>
/// bound the members written since the GPU copy was last brought up to date.
/// </summary>
public sealed class MeshBatch
{
    private MeshRenderer?[] members = new MeshRenderer?[16];
    private int[] versions = new int[16];
    private PackedColor[] colors = new PackedColor[16];
    private SurfaceVertex[] vertices;
    private int previousCount;
    private Vector3 eye;
    private bool rewriteAll;

    public MeshBatch(ShapeGeometry geometry, bool unlit, bool mirrored)
    {
        Geometry = geometry;
        Unlit = unlit;
        Mirrored = mirrored;
        VerticesPerMember = geometry.VerticesPerMember;
        vertices = new SurfaceVertex[16 * VerticesPerMember];
    }

    public ShapeGeometry Geometry { get; }
    public PrimitiveShape Shape => Geometry.Shape;
    public bool Unlit { get; }
    public bool Mirrored { get; }
    public int VerticesPerMember { get; }

    /// <summary>The triangles of one member, counted from its first vertex.</summary>
    public ReadOnlySpan<ushort> MemberIndices => Geometry.MemberIndices(Mirrored);
    public int Count { get; private set; }
    public int DirtyFirst { get; private set; }
    public int DirtyEnd { get; private set; }
    public bool IsDirty => DirtyEnd > DirtyFirst;

    /// <summary>The vertices of every member this frame.</summary>
    public ReadOnlySpan<SurfaceVertex> Vertices => vertices.AsSpan(0, Count * VerticesPerMember);

    public void Begin(Vector3 eyePosition)
    {
        previousCount = Count;
        Count = 0;
        rewriteAll = Geometry.IsFaceCulled && eyePosition != eye;
        eye = eyePosition;
    }

    public void Add(MeshRenderer renderer, in Matrix4x4 localToWorld, PackedColor color)
    {
        int j = Count++;
        if (j == members.Length) Grow();
        int version = renderer.Node.TransformVersion;
        if (!rewriteAll && ReferenceEquals(members[j], renderer) && versions[j] == version && colors[j] == color) return;
        members[j] = renderer;
        versions[j] = version;
        colors[j] = color;
        Geometry.WriteMember(localToWorld, color, eye, vertices.AsSpan(j * VerticesPerMember, VerticesPerMember));
        MarkDirty(j);
    }

    public void End()
    {
        // Members that left are forgotten, so that a renderer coming back later is written afresh and a
        // destroyed one is not kept alive by this batch.
        for (int j = Count; j < previousCount; j++) members[j] = null;
    }

    public void MarkClean() => DirtyFirst = DirtyEnd = 0;

    private void MarkDirty(int j)
    {
        if (!IsDirty)
        {
            DirtyFirst = j;
            DirtyEnd = j + 1;
            return;
        }
        DirtyFirst = Math.Min(DirtyFirst, j);
        DirtyEnd = Math.Max(DirtyEnd, j + 1);
    }

    private void Grow()
    {
        int size = members.Length * 2;
        Array.Resize(ref members, size);
        Array.Resize(ref versions, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref vertices, size * VerticesPerMember);
    }
}
