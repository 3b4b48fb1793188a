using System.Numerics;
using Beltshot.Engine.Logging;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The two shader programs every batched draw uses, lit and unlit, with this frame's camera and light.
/// When they do not compile, <see cref="IsValid"/> is false and meshes are drawn one by one with Raylib's
/// stock material instead: flat, but the game stays playable.
/// </summary>
public sealed unsafe class SurfacePrograms : IDisposable
{
    private readonly Shader lit;
    private readonly Shader unlit;
    private readonly int litViewProjection;
    private readonly int unlitViewProjection;
    private readonly int lightDirection;
    private readonly int lightColor;
    private readonly int ambientColor;
    private readonly int eyePosition;
    private RlMaterial fallback;
    private bool? usingUnlit;

    public SurfacePrograms(Logger log)
    {
        fallback = Raylib.LoadMaterialDefault();
        lit = Raylib.LoadShaderFromMemory(SurfaceShaders.LitVertex, SurfaceShaders.Fragment);
        unlit = Raylib.LoadShaderFromMemory(SurfaceShaders.UnlitVertex, SurfaceShaders.Fragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(unlit))
        {
            log.Error("the mesh shaders did not compile; drawing without light");
            return;
        }
        IsValid = true;
        litViewProjection = Raylib.GetShaderLocation(lit, "viewProjection");
        unlitViewProjection = Raylib.GetShaderLocation(unlit, "viewProjection");
        lightDirection = Raylib.GetShaderLocation(lit, "lightDirection");
        lightColor = Raylib.GetShaderLocation(lit, "lightColor");
        ambientColor = Raylib.GetShaderLocation(lit, "ambientColor");
        eyePosition = Raylib.GetShaderLocation(lit, "eyePosition");
    }

    public bool IsValid { get; }

    /// <summary>
    /// Sets this frame's camera (a projection times view in OpenGL's column-vector layout) and light;
    /// <paramref name="direction"/> is where the light travels, in world space.
    /// </summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        usingUnlit = null;
        if (!IsValid) return;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Rlgl.EnableShader(lit.Id);
        Rlgl.SetUniformMatrix(litViewProjection, viewProjection);
        SetVector(lightDirection, direction);
        SetVector(lightColor, color);
        SetVector(ambientColor, ambient);
        SetVector(eyePosition, eye);
        Rlgl.EnableShader(unlit.Id);
        Rlgl.SetUniformMatrix(unlitViewProjection, viewProjection);
        Rlgl.DisableShader();
    }

    /// <summary>Makes the lit or the unlit program the one in use, unless it already is.</summary>
    public void Use(bool isUnlit)
    {
        if (usingUnlit == isUnlit) return;
        usingUnlit = isUnlit;
        Rlgl.EnableShader(isUnlit ? unlit.Id : lit.Id);
    }

    /// <summary>Leaves no program in use, for Raylib's own drawing that follows.</summary>
    public void EndDraws()
    {
        usingUnlit = null;
        Rlgl.DisableShader();
    }

    /// <summary>Raylib's stock material in a renderer's colour, for drawing when the programs did not compile.</summary>
    public RlMaterial Fallback(RlColor color)
    {
        // Maps points at Raylib's own memory, so the copy writes the shared material.
        fallback.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return fallback;
    }

    private static void SetVector(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Raylib.UnloadMaterial(fallback);
        if (Raylib.IsShaderValid(lit)) Raylib.UnloadShader(lit);
        if (Raylib.IsShaderValid(unlit)) Raylib.UnloadShader(unlit);
    }
}
