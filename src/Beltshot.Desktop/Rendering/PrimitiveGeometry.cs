using System.Numerics;
using Beltshot.Engine.Rendering;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Builds the built-in shapes, each fitted to the unit cube centred on the origin: cube, sphere, upright
/// cylinder and cone (y from -0.5 to 0.5), a plane facing +y at y = 0, a torus lying flat in the x-z plane,
/// and the upper half of the sphere with a flat base at y = 0. Triangles face outwards. Round shapes come
/// in <see cref="DetailLevels"/> levels of detail, each with half the slices and rings of the one before,
/// for drawing them small on screen.
/// </summary>
public static class PrimitiveGeometry
{
    public const int Slices = 32;
    public const int Rings = 16;
    public const int DetailLevels = 3;
    public const float TorusTubeRadius = 0.15f;

    /// <summary>The shape at a level of detail: 0 is the finest, <see cref="DetailLevels"/> - 1 the coarsest.</summary>
    public static MeshData Build(PrimitiveShape shape, int detail = 0)
    {
        int level = Math.Clamp(detail, 0, DetailLevels - 1);
        int slices = Slices >> level;
        int rings = Rings >> level;
        return shape switch
        {
            PrimitiveShape.Cube => Cube(),
            PrimitiveShape.Sphere => Sphere(slices, rings),
            PrimitiveShape.Cylinder => Cylinder(slices),
            PrimitiveShape.Cone => Cone(slices),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Torus => Torus(slices, rings),
            PrimitiveShape.Hemisphere => Hemisphere(slices, rings),
            _ => Cube(),
        };
    }

    /// <summary>Whether the shape has levels of detail at all (flat-sided ones look the same at every size).</summary>
    public static bool IsRound(PrimitiveShape shape) => shape is not (PrimitiveShape.Cube or PrimitiveShape.Plane);

    private static MeshData Cube()
    {
        var mesh = new MeshData();
        // Each face as (normal, u, v) with u × v = normal, so the corners c - u - v, c + u - v, c + u + v
        // go round the face the way it faces.
        AddFace(mesh, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddFace(mesh, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddFace(mesh, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        AddFace(mesh, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddFace(mesh, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        AddFace(mesh, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return mesh;
    }

    private static void AddFace(MeshData mesh, Vector3 normal, Vector3 u, Vector3 v)
    {
        Vector3 c = normal * 0.5f;
        u *= 0.5f;
        v *= 0.5f;
        int a = mesh.AddVertex(c - u - v, normal);
        int b = mesh.AddVertex(c + u - v, normal);
        int d = mesh.AddVertex(c + u + v, normal);
        int e = mesh.AddVertex(c - u + v, normal);
        mesh.AddTriangle(a, b, d);
        mesh.AddTriangle(a, d, e);
    }

    private static MeshData Sphere(int slices, int rings)
    {
        var mesh = new MeshData();
        AddSphereBand(mesh, slices, rings, rings);
        return mesh;
    }

    private static MeshData Hemisphere(int slices, int rings)
    {
        var mesh = new MeshData();
        AddSphereBand(mesh, slices, rings / 2, rings);
        AddDisc(mesh, slices, 0f, 0.5f, facingUp: false);
        return mesh;
    }

    /// <summary>The sphere of radius 0.5 from the north pole down through <paramref name="bands"/> of its <paramref name="rings"/> latitude bands.</summary>
    private static void AddSphereBand(MeshData mesh, int slices, int bands, int rings)
    {
        int first = mesh.Positions.Count;
        for (int j = 0; j <= bands; j++)
        {
            float theta = MathF.PI * j / rings;
            for (int i = 0; i <= slices; i++)
            {
                float phi = 2f * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                mesh.AddVertex(n * 0.5f, n);
            }
        }
        // Going round in phi and down in theta, the grid's corner order faces outwards; the triangle that
        // would collapse onto a pole is left out.
        int row = slices + 1;
        for (int j = 0; j < bands; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = first + j * row + i, b = a + 1, c = b + row, d = a + row;
                if (j > 0) mesh.AddTriangle(a, b, c);
                if (j < rings - 1) mesh.AddTriangle(a, c, d);
            }
        }
    }

    private static MeshData Cylinder(int slices)
    {
        var mesh = new MeshData();
        int first = mesh.Positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float phi = 2f * MathF.PI * i / slices;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            mesh.AddVertex(n * 0.5f + new Vector3(0f, 0.5f, 0f), n);
            mesh.AddVertex(n * 0.5f - new Vector3(0f, 0.5f, 0f), n);
        }
        for (int i = 0; i < slices; i++)
        {
            int top = first + 2 * i, bottom = top + 1, nextTop = top + 2, nextBottom = top + 3;
            mesh.AddTriangle(top, nextTop, nextBottom);
            mesh.AddTriangle(top, nextBottom, bottom);
        }
        AddDisc(mesh, slices, 0.5f, 0.5f, facingUp: true);
        AddDisc(mesh, slices, -0.5f, 0.5f, facingUp: false);
        return mesh;
    }

    private static MeshData Cone(int slices)
    {
        var mesh = new MeshData();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        for (int i = 0; i < slices; i++)
        {
            float phi0 = 2f * MathF.PI * i / slices;
            float phi1 = 2f * MathF.PI * (i + 1) / slices;
            float mid = (phi0 + phi1) * 0.5f;
            int a = mesh.AddVertex(new Vector3(0.5f * MathF.Cos(phi0), -0.5f, 0.5f * MathF.Sin(phi0)), new Vector3(MathF.Cos(phi0), 0.5f, MathF.Sin(phi0)));
            int apex = mesh.AddVertex(new Vector3(0f, 0.5f, 0f), new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
            int b = mesh.AddVertex(new Vector3(0.5f * MathF.Cos(phi1), -0.5f, 0.5f * MathF.Sin(phi1)), new Vector3(MathF.Cos(phi1), 0.5f, MathF.Sin(phi1)));
            mesh.AddTriangle(a, apex, b);
        }
        AddDisc(mesh, slices, -0.5f, 0.5f, facingUp: false);
        return mesh;
    }

    private static void AddDisc(MeshData mesh, int slices, float y, float radius, bool facingUp)
    {
        Vector3 normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int centre = mesh.AddVertex(new Vector3(0f, y, 0f), normal);
        int first = mesh.Positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float phi = 2f * MathF.PI * i / slices;
            mesh.AddVertex(new Vector3(radius * MathF.Cos(phi), y, radius * MathF.Sin(phi)), normal);
        }
        for (int i = 0; i < slices; i++)
        {
            // Increasing phi turns +x towards +z, which goes round the disc the way -y faces.
            if (facingUp) mesh.AddTriangle(centre, first + i + 1, first + i);
            else mesh.AddTriangle(centre, first + i, first + i + 1);
        }
    }

    private static MeshData Plane()
    {
        var mesh = new MeshData();
        int a = mesh.AddVertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        int b = mesh.AddVertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        int c = mesh.AddVertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        int d = mesh.AddVertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
        return mesh;
    }

    private static MeshData Torus(int slices, int sides)
    {
        var mesh = new MeshData();
        const float tube = TorusTubeRadius;
        const float ring = 0.5f - tube;
        for (int i = 0; i <= slices; i++)
        {
            float phi = 2f * MathF.PI * i / slices;
            var outward = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            for (int j = 0; j <= sides; j++)
            {
                float theta = 2f * MathF.PI * j / sides;
                Vector3 n = outward * MathF.Cos(theta) + Vector3.UnitY * MathF.Sin(theta);
                mesh.AddVertex(outward * ring + n * tube, n);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < slices; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                // Round the tube (theta) first, then along the ring (phi): this order faces outwards.
                int a = i * row + j, b = a + 1, c = b + row, d = a + row;
                mesh.AddTriangle(a, b, c);
                mesh.AddTriangle(a, c, d);
            }
        }
        return mesh;
    }
}
