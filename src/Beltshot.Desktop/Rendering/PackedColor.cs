using System.Runtime.InteropServices;
using EngineColor = Beltshot.Engine.Mathematics.Color;

namespace Beltshot.Desktop.Rendering;

/// <summary>A colour as the four bytes the GPU reads (red first), comparable in one step.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct PackedColor(byte R, byte G, byte B, byte A)
{
    public static PackedColor From(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
}
