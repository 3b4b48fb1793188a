using System.Numerics;
using Beltshot.Engine.Logging;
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

    /// <summary>Whether the world is drawn through the texture this frame (false when the GPU cannot make one this large).</summary>
    public bool Active { get; private set; }

    /// <summary>
    /// Starts drawing into the texture, made anew when the window has changed size. A texture larger than the GPU
    /// can draw into (above 8192 pixels a side on many) is not made: the world is drawn straight onto the window
    /// at its own size instead, and <paramref name="log"/> says so once per size.
    /// </summary>
    public void Begin(int screenWidth, int screenHeight, Logger log)
    {
        if (screenWidth != width || screenHeight != height)
        {
            Release();
            width = screenWidth;
            height = screenHeight;
            target = Raylib.LoadRenderTexture(width * Factor, height * Factor);
            loaded = target.Id != 0;
            if (!loaded || !Rlgl.FramebufferComplete(target.Id))
            {
                Release();
                log.Warning($"the GPU cannot draw a {width * Factor} x {height * Factor} offscreen picture; the world is drawn at the window's own {width} x {height}, without edge smoothing");
            }
            else
            {
                // At exactly half size, bilinear filtering samples between four texels and averages them.
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
        }
        Active = loaded;
        if (Active) Raylib.BeginTextureMode(target);
    }

    public void End()
    {
        if (!Active) return;
        Active = false;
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

    private bool loaded;

    private void Release()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
    }

    public void Dispose()
    {
        Release();
        width = height = 0;
    }
}
