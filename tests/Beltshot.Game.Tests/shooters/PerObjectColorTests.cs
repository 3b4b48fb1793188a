/*
 * Applies two colour overrides among three renderers that share one white material, then checks
 * that the untouched renderer and the material are still white.
 */
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Game.Play.Shooters;

namespace Beltshot.Game.Tests.Shooters;

public class PerObjectColorTests
{
    private readonly Scene scene = new() { CatchComponentExceptions = false };

    [Fact]
    public void PerObjectColourTintsOneRendererAndLeavesTheSharedMaterialAsItWas()
    {
        var material = new Material("Shared", Color.White);
        MeshRenderer own = scene.CreateNode("Tinted").AddComponent(new MeshRenderer { Material = material });
        MeshRenderer other = scene.CreateNode("Other").AddComponent(new MeshRenderer { Material = material });
        // With rend left unset, ApplyColor falls back to the renderer on the same node and stores
        // it in rend.
        var tint = own.Node.AddComponent(new PerObjectColor { color = Color.Red });
        MeshRenderer target = scene.CreateNode("Target").AddComponent(new MeshRenderer { Material = material });
        // Here rend names a renderer on another node, and the colour goes there.
        var aimed = scene.CreateNode("Aimed").AddComponent(new PerObjectColor { color = Color.Blue, rend = target });
        // Setting the colour field alone changes nothing; the override appears once ApplyColor
        // runs.
        Assert.False(own.HasColorOverride);

        tint.ApplyColor();
        aimed.ApplyColor();

        Assert.Same(own, tint.rend);
        Assert.Equal(Color.Red, own.Color);
        Assert.Equal(Color.Blue, target.Color);
        Assert.Equal(Color.White, other.Color);
        Assert.Equal(Color.White, material.Color);
    }
}
