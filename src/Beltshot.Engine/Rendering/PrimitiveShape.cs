namespace Beltshot.Engine.Rendering;

/// <summary>
/// Built-in shapes. Each fits the unit cube centred on its node's origin (a cube of side 1, a sphere of
/// diameter 1, an upright cylinder or cone of diameter 1 and height 1, a flat 1 × 1 plane facing +y).
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Torus,
    Hemisphere,
}
