using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Board;

/// <summary>
/// A flat symbol per colour of a level, for players who cannot tell the colours apart: a dot, a square, a diamond,
/// a ring, a plus, a cross, a triangle, two dots, a bar and a half moon, picked by the colour's index, so a cube and
/// the shooters that clear it carry the same one; on cubes too small on screen for those, bolder forms of the same
/// ten (<c>simple</c>). Drawn dark on light colours and white on dark ones. A symbol lies
/// in its node's x-z plane, one unit across, and is never turned, so no two read alike from any side of the belt.
/// </summary>
public static class ColorSymbols
{
    public const string NodeName = "Symbol";
    public const int Count = 10;

    private static readonly Material dark = new("Symbol Dark", Color.FromBytes(0x1E, 0x1E, 0x28)) { Unlit = true };
    private static readonly Material light = new("Symbol Light", Color.White) { Unlit = true };

    /// <summary>The symbol's number for a colour index (0 to <see cref="Count"/> - 1); -1 for none.</summary>
    public static int For(int colorIndex) => colorIndex < 0 ? -1 : colorIndex % Count;

    /// <summary>Whether symbols drawn on <paramref name="color"/> are dark (it is light) or white.</summary>
    public static bool IsDarkOn(Color color) => 0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B > 0.45f;

    /// <summary>
    /// Puts the symbol of <paramref name="colorIndex"/> on <paramref name="host"/> at <paramref name="at"/>, one
    /// <paramref name="size"/> across, replacing any it had; none for an index below 0.
    /// </summary>
    /// <param name="badge">On a white disc of its own, the symbol dark (a shooter's, which would mix with its eyes).</param>
    /// <param name="simple">
    /// The bold forms for a cube too small on screen for the detailed ones: every stroke at least
    /// <see cref="SimpleStroke"/> of the symbol across, and the shapes whose detail would close up (the ring's hole, the
    /// gap between two dots, the triangle's point, the half moon's curve) become a thick ring, an upright bar, a T and a
    /// corner.
    /// </param>
    public static Node? Attach(Node host, int colorIndex, Color color, Vector3 at, float size, bool badge = false, bool simple = false)
    {
        Remove(host);
        int symbol = For(colorIndex);
        if (symbol < 0) return null;
        Node holder = host.CreateChild(NodeName);
        holder.LocalPosition = at;
        holder.LocalScale = new Vector3(size);
        Material material = badge || IsDarkOn(color) ? dark : light;
        const float t = 0.08f;
        Node root = holder;
        if (badge)
        {
            Part(holder, Mesh.Cylinder, Vector3.Zero, new Vector3(1.15f, t, 1.15f), 0f, light);
            root = holder.CreateChild("Mark");
            root.LocalPosition = new Vector3(0f, t, 0f);
        }
        if (simple) AddSimple(root, symbol, material, t);
        else AddDetailed(root, symbol, material, t);
        return holder;
    }

    /// <summary>The narrowest stroke of a bold (simple) form, as a share of the symbol's size.</summary>
    public const float SimpleStroke = 0.36f;

    private static void AddDetailed(Node root, int symbol, Material material, float t)
    {
        switch (symbol)
        {
            case 0: Part(root, Mesh.Cylinder, Vector3.Zero, new Vector3(0.62f, t, 0.62f), 0f, material); break;
            case 1: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.6f, t, 0.6f), 0f, material); break;
            case 2: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.52f, t, 0.52f), 45f, material); break;
            case 3: Part(root, Mesh.Torus, Vector3.Zero, new Vector3(0.84f, t * 2f, 0.84f), 0f, material); break;
            case 4:
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.84f, t, 0.26f), 0f, material);
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.26f, t, 0.84f), 0f, material);
                break;
            case 5:
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.9f, t, 0.25f), 45f, material);
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.9f, t, 0.25f), -45f, material);
                break;
            case 6:
                // A cone laid flat, its tip away from the player: a triangle seen from above.
                Part(root, Mesh.Cone, Vector3.Zero, new Vector3(0.75f, 0.7f, t), 0f, material).LocalEulerAngles = new Vector3(90f, 0f, 0f);
                break;
            case 7:
                Part(root, Mesh.Cylinder, new Vector3(-0.23f, 0f, 0f), new Vector3(0.34f, t, 0.34f), 0f, material);
                Part(root, Mesh.Cylinder, new Vector3(0.23f, 0f, 0f), new Vector3(0.34f, t, 0.34f), 0f, material);
                break;
            case 8: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.86f, t, 0.28f), 0f, material); break;
            default:
                Part(root, Mesh.Hemisphere, new Vector3(0f, 0f, -0.08f), new Vector3(0.74f, 0.74f, t), 0f, material)
                    .LocalEulerAngles = new Vector3(90f, 0f, 0f);
                break;
        }
    }

    private static void AddSimple(Node root, int symbol, Material material, float t)
    {
        const float w = SimpleStroke;
        switch (symbol)
        {
            // The filled shapes stay small enough that the cube's own colour shows round them.
            case 0: Part(root, Mesh.Cylinder, Vector3.Zero, new Vector3(0.62f, t, 0.62f), 0f, material); break;
            case 1: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.54f, t, 0.54f), 0f, material); break;
            case 2: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.52f, t, 0.52f), 45f, material); break;
            // A torus's tube is 0.3 of its size across, so this one's ring is SimpleStroke thick around a hole as wide.
            case 3: Part(root, Mesh.Torus, Vector3.Zero, new Vector3(w / 0.3f, t * 2f, w / 0.3f), 0f, material); break;
            case 4:
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(1f, t, w), 0f, material);
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(w, t, 1f), 0f, material);
                break;
            case 5:
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(1.1f, t, w), 45f, material);
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(1.1f, t, w), -45f, material);
                break;
            // A triangle's point would close up: a T, its bar along the far edge.
            case 6:
                Part(root, Mesh.Cube, new Vector3(0f, 0f, -0.5f + w * 0.5f), new Vector3(1f, t, w), 0f, material);
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(w, t, 1f), 0f, material);
                break;
            // Two dots would run together into a bar: an upright bar, across the lying one of symbol 8.
            case 7: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(w + 0.04f, t, 1f), 0f, material); break;
            case 8: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(1f, t, w + 0.04f), 0f, material); break;
            // The half moon would read as a dot: a corner, along the far and the left edge.
            default:
                Part(root, Mesh.Cube, new Vector3(0f, 0f, -0.5f + w * 0.5f), new Vector3(1f, t, w), 0f, material);
                Part(root, Mesh.Cube, new Vector3(-0.5f + w * 0.5f, 0f, 0f), new Vector3(w, t, 1f), 0f, material);
                break;
        }
    }

    /// <summary>Takes <paramref name="host"/>'s symbol off, if it has one.</summary>
    public static void Remove(Node host)
    {
        if (host.FindChild(NodeName) is { } old) old.Destroy();
    }

    private static Node Part(Node root, Mesh mesh, Vector3 at, Vector3 scale, float yaw, Material material)
    {
        Node node = root.CreateChild("Part");
        node.LocalPosition = at;
        node.LocalScale = scale;
        node.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return node;
    }
}
