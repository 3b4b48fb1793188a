using System.Numerics;
using Beltshot.Engine.Logging;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The two GPU materials every renderer draws with, lit and unlit. Each draw writes the renderer's own
/// colour into the material first, so one material serves every renderer.
/// </summary>
public sealed unsafe class SurfaceMaterials : IDisposable
{
    private RlMaterial lit;
    private RlMaterial unlit;
    private readonly int lightDirectionLocation;
    private readonly int lightColorLocation;
    private readonly int ambientColorLocation;
    private readonly int eyePositionLocation;

    public SurfaceMaterials(Logger log)
    {
        lit = Raylib.LoadMaterialDefault();
        unlit = Raylib.LoadMaterialDefault();
        Shader litShader = Raylib.LoadShaderFromMemory(SurfaceShaders.Vertex, SurfaceShaders.LitFragment);
        Shader unlitShader = Raylib.LoadShaderFromMemory(SurfaceShaders.Vertex, SurfaceShaders.UnlitFragment);
        if (!Raylib.IsShaderValid(litShader) || !Raylib.IsShaderValid(unlitShader))
        {
            // Raylib's stock shader still draws every mesh, flat; the game stays playable.
            log.Error("the mesh shaders did not compile; drawing without light");
            if (Raylib.IsShaderValid(litShader)) Raylib.UnloadShader(litShader);
            if (Raylib.IsShaderValid(unlitShader)) Raylib.UnloadShader(unlitShader);
            lightDirectionLocation = lightColorLocation = ambientColorLocation = eyePositionLocation = -1;
            return;
        }
        lit.Shader = litShader;
        unlit.Shader = unlitShader;
        lightDirectionLocation = Raylib.GetShaderLocation(litShader, "lightDirection");
        lightColorLocation = Raylib.GetShaderLocation(litShader, "lightColor");
        ambientColorLocation = Raylib.GetShaderLocation(litShader, "ambientColor");
        eyePositionLocation = Raylib.GetShaderLocation(litShader, "eyePosition");
    }

    /// <summary>Sets this frame's light; <paramref name="direction"/> is where the light travels, in world space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        if (lightDirectionLocation < 0) return;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(lit.Shader, lightDirectionLocation, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, ambientColorLocation, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, eyePositionLocation, eye, ShaderUniformDataType.Vec3);
    }

    public RlMaterial Tinted(bool isUnlit, RlColor color)
    {
        RlMaterial material = isUnlit ? unlit : lit;
        // Maps points at Raylib's own memory, so the copy writes the shared material.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(lit);
        Raylib.UnloadMaterial(unlit);
    }
}
