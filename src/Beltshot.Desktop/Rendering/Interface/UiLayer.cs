using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.UI;
using Raylib_cs;

namespace Beltshot.Desktop.Rendering.Interface;

/// <summary>
/// The cached picture of the interface: a texture of the window's size holding the interface over nothing, with
/// its colours multiplied by their coverage (premultiplied alpha), so that putting it over the world gives exactly
/// what drawing the interface there would. Between <see cref="Begin"/> and <see cref="End"/> the painter draws into
/// it (colour blended as usual, coverage added up as layers over one another add it); <see cref="Composite"/> puts
/// it on the screen, only over the tiles the interface covers, so the world elsewhere costs nothing more.
/// </summary>
internal sealed class UiLayer : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private RenderTexture2D target;
    private bool loaded;
    private bool failed;
    private int width, height;
    private IReadOnlyList<UiBox> covered = Array.Empty<UiBox>();

    /// <summary>The picture no longer shows the interface (new, or the interface was drawn without it): it is drawn whole next.</summary>
    public bool Stale { get; set; } = true;

    /// <summary>Has a texture of the window's size ready (made anew, and stale, when the size changed); false when the GPU cannot make one.</summary>
    public bool Fit(int screenWidth, int screenHeight, Logger log)
    {
        if (screenWidth == width && screenHeight == height) return loaded;
        Release();
        width = screenWidth;
        height = screenHeight;
        Stale = true;
        if (width <= 0 || height <= 0) return false;
        target = Raylib.LoadRenderTexture(width, height);
        loaded = target.Id != 0 && Rlgl.FramebufferComplete(target.Id);
        if (!loaded)
        {
            Release();
            if (!failed) log.Warning($"the GPU cannot keep a {width} x {height} picture of the interface; it is drawn anew every frame");
            failed = true;
        }
        return loaded;
    }

    /// <summary>Starts drawing into the picture.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(target);
        // Colour over colour as on the screen; coverage adds up as a stack of see-through layers does.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends drawing into the picture, which now covers the tiles <paramref name="cover"/> names.</summary>
    public void End(IReadOnlyList<UiBox> cover)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        covered = cover;
        Stale = false;
    }

    /// <summary>Puts the picture over what is on the screen, tile rectangle by tile rectangle.</summary>
    public void Composite()
    {
        if (covered.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < covered.Count; i++)
        {
            UiBox b = covered[i];
            // Render textures are stored bottom-up: a source of negative height turns them the right way.
            var source = new Rectangle(b.X, height - b.Y - b.Height, b.Width, -b.Height);
            Raylib.DrawTexturePro(target.Texture, source, new Rectangle(b.X, b.Y, b.Width, b.Height), Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndBlendMode();
    }

    private void Release()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
        covered = Array.Empty<UiBox>();
    }

    public void Dispose()
    {
        Release();
        width = height = 0;
    }
}
