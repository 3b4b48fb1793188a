namespace Beltshot.Engine.Rendering;

/// <summary>
/// Geometry a renderer draws. Meshes are shared and immutable; the host uploads each one once. Only the
/// built-in shapes exist so far.
/// </summary>
public sealed class Mesh
{
    private Mesh(string name, PrimitiveShape shape)
    {
        Name = name;
        Shape = shape;
    }

    public string Name { get; }
    public PrimitiveShape Shape { get; }

    public static readonly Mesh Cube = new("Cube", PrimitiveShape.Cube);
    public static readonly Mesh Sphere = new("Sphere", PrimitiveShape.Sphere);
    public static readonly Mesh Cylinder = new("Cylinder", PrimitiveShape.Cylinder);
    public static readonly Mesh Cone = new("Cone", PrimitiveShape.Cone);
    public static readonly Mesh Plane = new("Plane", PrimitiveShape.Plane);
    public static readonly Mesh Torus = new("Torus", PrimitiveShape.Torus);
    public static readonly Mesh Hemisphere = new("Hemisphere", PrimitiveShape.Hemisphere);

    public override string ToString() => Name;
}
