namespace Beltshot.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels, kept up to date by the host (windows can be resized).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
