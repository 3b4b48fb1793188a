using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Board;

/// <summary>
/// A flat symbol per colour of a level, for players who cannot tell the colours apart: a dot, a square, a diamond,
/// a ring, a plus, a cross, a triangle, two dots, a bar and a half moon, picked by the colour's index, so a cube and
/// the shooters that clear it carry the same one. Drawn dark on light colours and white on dark ones. A symbol lies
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
    public static Node? Attach(Node host, int colorIndex, Color color, Vector3 at, float size, bool badge = false)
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
        switch (symbol)
        {
            case 0: Part(root, Mesh.Cylinder, Vector3.Zero, new Vector3(0.6f, t, 0.6f), 0f, material); break;
            case 1: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.58f, t, 0.58f), 0f, material); break;
            case 2: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.5f, t, 0.5f), 45f, material); break;
            case 3: Part(root, Mesh.Torus, Vector3.Zero, new Vector3(0.8f, t * 2f, 0.8f), 0f, material); break;
            case 4:
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.78f, t, 0.22f), 0f, material);
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.22f, t, 0.78f), 0f, material);
                break;
            case 5:
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.82f, t, 0.2f), 45f, material);
                Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.82f, t, 0.2f), -45f, material);
                break;
            case 6:
                // A cone laid flat, its tip away from the player: a triangle seen from above.
                Node cone = Part(root, Mesh.Cone, Vector3.Zero, new Vector3(0.75f, 0.7f, t), 0f, material);
                cone.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                break;
            case 7:
                Part(root, Mesh.Cylinder, new Vector3(-0.22f, 0f, 0f), new Vector3(0.32f, t, 0.32f), 0f, material);
                Part(root, Mesh.Cylinder, new Vector3(0.22f, 0f, 0f), new Vector3(0.32f, t, 0.32f), 0f, material);
                break;
            case 8: Part(root, Mesh.Cube, Vector3.Zero, new Vector3(0.8f, t, 0.24f), 0f, material); break;
            default:
                Part(root, Mesh.Hemisphere, new Vector3(0f, 0f, -0.08f), new Vector3(0.7f, 0.7f, t), 0f, material)
                    .LocalEulerAngles = new Vector3(90f, 0f, 0f);
                break;
        }
        return holder;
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
