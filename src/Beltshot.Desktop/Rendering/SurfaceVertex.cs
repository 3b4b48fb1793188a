using System.Numerics;
using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Rendering;

/// <summary>A vertex already in world space, as the batched draws read it: position, unit normal, colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct SurfaceVertex
{
    public const int Stride = 28;
    public const int NormalOffset = 12;
    public const int ColorOffset = 24;

    public Vector3 Position;
    public Vector3 Normal;
    public PackedColor Color;
}
