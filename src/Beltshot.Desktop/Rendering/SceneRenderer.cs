using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Raylib_cs;
using EngineColor = Beltshot.Engine.Mathematics.Color;

namespace Beltshot.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene between Raylib's BeginDrawing and EndDrawing: clear to the camera's
/// background, the meshes (opaque ones first, then see-through ones far to near), the development lines
/// while the overlay is on, then the text labels on top.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // rlgl's face names: culling the front face keeps the faces our mirrored view shows as back faces.
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const float OpaqueAlpha = 0.999f;

    private static readonly EngineColor noCameraBackground = new(0.1f, 0.1f, 0.12f);

    private readonly PrimitiveMeshes meshes;
    private readonly SurfaceMaterials materials;
    private readonly LabelPainter labels;
    private readonly Supersampler? supersampler;
    private float[] seeThroughDepths = new float[16];
    private int[] seeThroughIndices = new int[16];

    /// <param name="supersample">Draw the world at twice the size and scale it down, for windows without multisampling.</param>
    public SceneRenderer(Logger log, bool supersample)
    {
        if (supersample) supersampler = new Supersampler();
        meshes = new PrimitiveMeshes();
        materials = new SurfaceMaterials(log);
        labels = new LabelPainter(log);
    }

    public void Draw(Scene scene, bool developerOverlay)
    {
        RenderRegistry rendering = scene.Rendering;
        Camera? camera = rendering.MainCamera;
        if (camera is null || camera.IsDestroyed)
        {
            Raylib.ClearBackground(RaylibColors.ToRaylib(noCameraBackground));
            return;
        }

        supersampler?.Begin(rendering.Screen.Width, rendering.Screen.Height);
        Raylib.ClearBackground(RaylibColors.ToRaylib(camera.Background with { A = 1f }));
        Node eye = camera.Node;
        BeginWorld(camera, rendering.Screen);
        SetLight(rendering.Light, eye.Position);
        DrawMeshes(rendering.Renderers, eye.Position, eye.Forward);
        if (developerOverlay) DrawLines(scene.Debug.Lines);
        EndWorld();
        supersampler?.End();

        labels.Draw(rendering.Labels, camera);
    }

    private static void BeginWorld(Camera camera, Screen screen)
    {
        // The same steps as Raylib's BeginMode3D, with our own matrices: its camera cannot mirror x.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(ViewTransform.Projection(camera.FieldOfView, screen.Aspect, camera.NearClip, camera.FarClip));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ViewTransform.View(camera.Node.Position, camera.Node.Rotation));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    private static void EndWorld()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    private void SetLight(DirectionalLight? light, Vector3 eye)
    {
        if (light is null || light.IsDestroyed)
        {
            // No sun: the sky light alone.
            materials.SetLight(-Vector3.UnitY, Vector3.Zero, Vector3.One, eye);
            return;
        }
        EngineColor c = light.Color;
        EngineColor a = light.Ambient;
        materials.SetLight(light.Node.Forward, new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B), eye);
    }

    private void DrawMeshes(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, Vector3 forward)
    {
        int seeThrough = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            float alpha = r.Color.A;
            if (alpha <= 0f) continue;
            if (alpha < OpaqueAlpha)
            {
                if (seeThrough == seeThroughIndices.Length)
                {
                    Array.Resize(ref seeThroughIndices, seeThrough * 2);
                    Array.Resize(ref seeThroughDepths, seeThrough * 2);
                }
                // Sorted on negated depth so that the ascending sort draws the farthest first.
                seeThroughDepths[seeThrough] = -Vector3.Dot(r.Node.Position - eye, forward);
                seeThroughIndices[seeThrough++] = i;
                continue;
            }
            DrawRenderer(r);
        }
        if (seeThrough == 0) return;

        // See-through meshes test against the depth of the opaque ones but write none, so they never hide
        // one another by the order they happen to be drawn in.
        Array.Sort(seeThroughDepths, seeThroughIndices, 0, seeThrough);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < seeThrough; i++) DrawRenderer(renderers[seeThroughIndices[i]]);
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        bool unlit = r.Material?.Unlit ?? false;
        Raylib.DrawMesh(meshes.Get(r.Mesh.Shape), materials.Tinted(unlit, RaylibColors.ToRaylib(r.Color)),
            ViewTransform.Model(r.Node.LocalToWorld));
    }

    private static void DrawLines(IReadOnlyList<DebugLine> lines)
    {
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawLine3D(lines[i].From, lines[i].To, RaylibColors.ToRaylib(lines[i].Color));
    }

    public void Dispose()
    {
        supersampler?.Dispose();
        labels.Dispose();
        materials.Dispose();
        meshes.Dispose();
    }
}
