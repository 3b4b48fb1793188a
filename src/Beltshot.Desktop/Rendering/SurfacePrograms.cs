using System.Numerics;
using Beltshot.Engine.Logging;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// The shader programs the batched draws use (lit with blended or flat colours, and unlit), with this
/// frame's camera and light. When they do not compile, <see cref="IsValid"/> is false and meshes are drawn one by one with Raylib's
/// stock material instead: flat, but the game stays playable.
/// </summary>
public sealed unsafe class SurfacePrograms : IDisposable
{
    private const int Lit = 0;
    private const int LitFlat = 1;
    private const int Unlit = 2;

    private readonly Shader[] programs = new Shader[3];
    private readonly Locations[] locations = new Locations[3];
    private RlMaterial fallback;
    private int inUse = -1;

    public SurfacePrograms(Logger log)
    {
        fallback = Raylib.LoadMaterialDefault();
        programs[Lit] = Raylib.LoadShaderFromMemory(SurfaceShaders.LitVertex(flat: false), SurfaceShaders.Fragment(flat: false));
        programs[LitFlat] = Raylib.LoadShaderFromMemory(SurfaceShaders.LitVertex(flat: true), SurfaceShaders.Fragment(flat: true));
        programs[Unlit] = Raylib.LoadShaderFromMemory(SurfaceShaders.UnlitVertex, SurfaceShaders.Fragment(flat: false));
        for (int i = 0; i < programs.Length; i++)
        {
            if (Raylib.IsShaderValid(programs[i])) continue;
            log.Error("the mesh shaders did not compile; drawing without light");
            return;
        }
        IsValid = true;
        for (int i = 0; i < programs.Length; i++)
        {
            Shader p = programs[i];
            locations[i] = new Locations(Raylib.GetShaderLocation(p, "viewProjection"), Raylib.GetShaderLocation(p, "lightDirection"),
                Raylib.GetShaderLocation(p, "lightColor"), Raylib.GetShaderLocation(p, "ambientColor"), Raylib.GetShaderLocation(p, "eyePosition"));
        }
    }

    public bool IsValid { get; }

    /// <summary>
    /// Sets this frame's camera (a projection times view in OpenGL's column-vector layout) and light;
    /// <paramref name="direction"/> is where the light travels, in world space.
    /// </summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        inUse = -1;
        if (!IsValid) return;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        for (int i = 0; i < programs.Length; i++)
        {
            Locations at = locations[i];
            Rlgl.EnableShader(programs[i].Id);
            Rlgl.SetUniformMatrix(at.ViewProjection, viewProjection);
            // The unlit program has no light; its locations are -1, which OpenGL ignores.
            SetVector(at.LightDirection, direction);
            SetVector(at.LightColor, color);
            SetVector(at.AmbientColor, ambient);
            SetVector(at.EyePosition, eye);
        }
        Rlgl.DisableShader();
    }

    /// <summary>Makes the program for unlit, or lit with blended or flat colours, the one in use, unless it already is.</summary>
    public void Use(bool isUnlit, bool flat)
    {
        int wanted = isUnlit ? Unlit : flat ? LitFlat : Lit;
        if (wanted == inUse) return;
        inUse = wanted;
        Rlgl.EnableShader(programs[wanted].Id);
    }

    /// <summary>Leaves no program in use, for Raylib's own drawing that follows.</summary>
    public void EndDraws()
    {
        inUse = -1;
        Rlgl.DisableShader();
    }

    /// <summary>Raylib's stock material in a renderer's colour, for drawing when the programs did not compile.</summary>
    public RlMaterial Fallback(RlColor color)
    {
        // Maps points at Raylib's own memory, so the copy writes the shared material.
        fallback.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return fallback;
    }

    private static void SetVector(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(fallback);
        for (int i = 0; i < programs.Length; i++)
            if (Raylib.IsShaderValid(programs[i])) Raylib.UnloadShader(programs[i]);
    }

    private readonly record struct Locations(int ViewProjection, int LightDirection, int LightColor, int AmbientColor, int EyePosition);
}
