/*
 * Builds each shape at its finest detail and uploads it in the constructor, so the window's OpenGL
 * context must exist first; Get then only looks up the array until Dispose unloads the meshes.
 */
using System.Numerics;
using Beltshot.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Beltshot.Desktop.Rendering;

/// <summary>One GPU mesh per built-in shape, uploaded once when the window opens.</summary>
public sealed class PrimitiveMeshes : IDisposable
{
    private readonly RlMesh[] meshes;

    public PrimitiveMeshes()
    {
        PrimitiveShape[] shapes = Enum.GetValues<PrimitiveShape>();
        meshes = new RlMesh[shapes.Length];
        // Slots go by enum value, not loop position, so the values must stay below the number of
        // shapes.
        for (int i = 0; i < shapes.Length; i++) meshes[(int)shapes[i]] = Upload(PrimitiveGeometry.Build(shapes[i]));
    }

    /// <summary>
    /// A negative value cast to uint becomes huge, so one comparison catches both ends; unknown
    /// shapes give the cube.
    /// </summary>
    public RlMesh Get(PrimitiveShape shape) =>
        (uint)shape < (uint)meshes.Length ? meshes[(int)shape] : meshes[(int)PrimitiveShape.Cube];

    private static RlMesh Upload(MeshData data)
    {
        var mesh = new RlMesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        // Texture coordinates stay zero; the stock shaders read them, ours do not.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> positions = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) indices[i] = data.Indices[i];
        // Sends the arrays to the GPU as static buffers, so they must be filled by now.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
    }
}
