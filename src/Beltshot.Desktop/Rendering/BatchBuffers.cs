using Raylib_cs;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The GPU side of <see cref="MeshBatcher"/>: a vertex buffer per batch, brought up to date from the
/// batch's written members only, and an index buffer repeating the shape's triangles once per member.
/// Indices are 16-bit, so a batch of more than 65536 vertices is drawn in pieces of whole members.
/// </summary>
public sealed unsafe class BatchBuffers : IDisposable
{
    private const int MaxVerticesPerDraw = 65536;
    private const int MinMembers = 64;

    // Raylib binds these attribute names to these locations in every shader it links.
    private const uint PositionLocation = 0;
    private const uint NormalLocation = 2;
    private const uint ColorLocation = 3;

    private GpuBatch?[] gpu = [];
    private ushort[] indexScratch = [];
    private uint seeThroughVao;
    private uint seeThroughVbo;
    private int seeThroughCapacity;

    /// <summary>Brings every batch's buffers up to date and draws the opaque batches, then the see-through runs, with the program in use set per draw.</summary>
    public void Draw(MeshBatcher batcher, SurfacePrograms programs)
    {
        ReadOnlySpan<MeshBatch?> batches = batcher.Batches;
        if (gpu.Length < batches.Length) Array.Resize(ref gpu, batches.Length);
        for (int b = 0; b < batches.Length; b++)
        {
            MeshBatch? batch = batches[b];
            if (batch is null || batch.Count == 0) continue;
            GpuBatch g = gpu[b] ??= new GpuBatch();
            Update(g, batch);
            programs.Use(batch.Unlit, batch.Geometry.IsFlatShaded);
            DrawBatch(g, batch);
        }

        ReadOnlySpan<SeeThroughRun> runs = batcher.SeeThroughRuns;
        if (runs.Length > 0)
        {
            UploadSeeThrough(batcher.SeeThroughVertices);
            // See-through meshes test against the depth of the opaque ones but write none, so they never
            // hide one another by the order they happen to be drawn in.
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < runs.Length; i++)
            {
                programs.Use(runs[i].Unlit, flat: false);
                Rlgl.DrawVertexArray(runs[i].First, runs[i].Count);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void Update(GpuBatch g, MeshBatch batch)
    {
        int perMember = batch.VerticesPerMember;
        if (g.Vao == 0) g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);

        if (batch.Count > g.MemberCapacity)
        {
            if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
            g.MemberCapacity = Math.Max(Math.Max(batch.Count, g.MemberCapacity * 2), MinMembers);
            g.Vbo = Rlgl.LoadVertexBuffer(null, g.MemberCapacity * perMember * SurfaceVertex.Stride, true);
            Upload(g.Vbo, batch.Vertices, 0);
        }
        else if (batch.IsDirty)
        {
            int first = batch.DirtyFirst;
            int end = Math.Min(batch.DirtyEnd, batch.Count);
            if (end > first) Upload(g.Vbo, batch.Vertices.Slice(first * perMember, (end - first) * perMember), first * perMember);
        }
        batch.MarkClean();

        int membersPerDraw = MaxVerticesPerDraw / perMember;
        int copies = Math.Min(batch.Count, membersPerDraw);
        if (copies > g.IndexCopies)
        {
            // The element buffer binding is part of the vertex array bound above.
            if (g.Ibo != 0) Rlgl.UnloadVertexBuffer(g.Ibo);
            g.IndexCopies = Math.Min(Math.Max(Math.Max(copies, g.IndexCopies * 2), MinMembers), membersPerDraw);
            ReadOnlySpan<ushort> pattern = batch.MemberIndices;
            int length = g.IndexCopies * pattern.Length;
            if (indexScratch.Length < length) indexScratch = new ushort[length];
            for (int c = 0; c < g.IndexCopies; c++)
            for (int k = 0; k < pattern.Length; k++)
                indexScratch[c * pattern.Length + k] = (ushort)(c * perMember + pattern[k]);
            fixed (ushort* data = indexScratch) g.Ibo = Rlgl.LoadVertexBufferElement(data, length * sizeof(ushort), false);
        }
    }

    private static void DrawBatch(GpuBatch g, MeshBatch batch)
    {
        int perMember = batch.VerticesPerMember;
        int indicesPerMember = batch.MemberIndices.Length;
        int membersPerDraw = MaxVerticesPerDraw / perMember;
        Rlgl.EnableVertexArray(g.Vao);
        Rlgl.EnableVertexBuffer(g.Vbo);
        for (int first = 0; first < batch.Count; first += membersPerDraw)
        {
            int members = Math.Min(membersPerDraw, batch.Count - first);
            // Each piece's indices count from its first vertex, where the attributes are made to start.
            PointAttributes(first * perMember * SurfaceVertex.Stride);
            Rlgl.DrawVertexArrayElements(0, members * indicesPerMember, null);
        }
    }

    private void UploadSeeThrough(ReadOnlySpan<SurfaceVertex> vertices)
    {
        if (seeThroughVao == 0) seeThroughVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(seeThroughVao);
        if (vertices.Length > seeThroughCapacity)
        {
            if (seeThroughVbo != 0) Rlgl.UnloadVertexBuffer(seeThroughVbo);
            seeThroughCapacity = Math.Max(vertices.Length, seeThroughCapacity * 2);
            seeThroughVbo = Rlgl.LoadVertexBuffer(null, seeThroughCapacity * SurfaceVertex.Stride, true);
        }
        Upload(seeThroughVbo, vertices, 0);
        PointAttributes(0);
    }

    private static void Upload(uint vbo, ReadOnlySpan<SurfaceVertex> vertices, int firstVertex)
    {
        if (vertices.Length == 0) return;
        fixed (SurfaceVertex* data = vertices)
            Rlgl.UpdateVertexBuffer(vbo, data, vertices.Length * SurfaceVertex.Stride, firstVertex * SurfaceVertex.Stride);
    }

    /// <summary>Points the bound vertex array's attributes into the bound vertex buffer, from byte <paramref name="offset"/> on.</summary>
    private static void PointAttributes(int offset)
    {
        Rlgl.SetVertexAttribute(PositionLocation, 3, Rlgl.FLOAT, false, SurfaceVertex.Stride, offset);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, Rlgl.FLOAT, false, SurfaceVertex.Stride, offset + SurfaceVertex.NormalOffset);
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, SurfaceVertex.Stride, offset + SurfaceVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(ColorLocation);
    }

    public void Dispose()
    {
        for (int b = 0; b < gpu.Length; b++)
        {
            if (gpu[b] is not { } g) continue;
            if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
            if (g.Ibo != 0) Rlgl.UnloadVertexBuffer(g.Ibo);
            if (g.Vao != 0) Rlgl.UnloadVertexArray(g.Vao);
        }
        gpu = [];
        if (seeThroughVbo != 0) Rlgl.UnloadVertexBuffer(seeThroughVbo);
        if (seeThroughVao != 0) Rlgl.UnloadVertexArray(seeThroughVao);
        seeThroughVbo = seeThroughVao = 0;
    }

    private sealed class GpuBatch
    {
        public uint Vao;
        public uint Vbo;
        public uint Ibo;
        public int MemberCapacity;
        public int IndexCopies;
    }
}
