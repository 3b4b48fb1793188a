using System.Numerics;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Smooths edges where the window has no multisampling: the world is drawn at twice the width and height
/// into a texture, which is then drawn onto the window at its size, each pixel the average of four.
/// </summary>
public sealed class Supersampler : IDisposable
{
    public const int Factor = 2;

    private RenderTexture2D target;
    private int width;
    private int height;

    /// <summary>Starts drawing into the texture, made anew when the window has changed size.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        if (screenWidth != width || screenHeight != height)
        {
            if (width > 0) Raylib.UnloadRenderTexture(target);
            width = screenWidth;
            height = screenHeight;
            target = Raylib.LoadRenderTexture(width * Factor, height * Factor);
            // At exactly half size, bilinear filtering samples between four texels and averages them.
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
    }

    public void End()
    {
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up: a source of negative height turns them the right way.
        var source = new Rectangle(0, 0, width * Factor, -height * Factor);
        var destination = new Rectangle(0, 0, width, height);
        // Copied as it is, not blended: see-through meshes leave an alpha below one in the texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (width > 0) Raylib.UnloadRenderTexture(target);
        width = height = 0;
    }
}
