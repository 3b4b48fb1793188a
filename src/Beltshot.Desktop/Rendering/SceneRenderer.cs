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
/// while the overlay is on, then the text labels on top. The meshes go in a handful of batched draws
/// (<see cref="MeshBatcher"/>), however many renderers there are.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // rlgl's face names: culling the front face keeps the faces our mirrored view shows as back faces.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly EngineColor noCameraBackground = new(0.1f, 0.1f, 0.12f);

    // Raylib's own meshes, only for drawing one renderer at a time when the batch shaders did not compile.
    private readonly PrimitiveMeshes? meshes;
    private readonly SurfacePrograms programs;
    private readonly MeshBatcher batcher = new();
    private readonly BatchBuffers buffers = new();
    private readonly LabelPainter labels;
    private readonly Supersampler? supersampler;
    private readonly Logger log;

    /// <param name="supersample">Draw the world at twice the size and scale it down, for windows without multisampling.</param>
    public SceneRenderer(Logger log, bool supersample)
    {
        this.log = log;
        if (supersample) supersampler = new Supersampler();
        programs = new SurfacePrograms(log);
        if (!programs.IsValid) meshes = new PrimitiveMeshes();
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

        labels.Prepare(rendering.Labels, camera);
        supersampler?.Begin(rendering.Screen.Width, rendering.Screen.Height, log);
        Raylib.ClearBackground(RaylibColors.ToRaylib(camera.Background with { A = 1f }));
        Node eye = camera.Node;
        BeginWorld(camera, rendering.Screen, rendering.Light);
        DrawMeshes(rendering.Renderers, eye.Position, eye.Forward, PixelsPerUnit(camera, rendering.Screen));
        if (developerOverlay) DrawLines(scene.Debug.Lines);
        EndWorld();
        supersampler?.End();

        labels.Draw();
    }

    private void BeginWorld(Camera camera, Screen screen, DirectionalLight? light)
    {
        // The same steps as Raylib's BeginMode3D, with our own matrices: its camera cannot mirror x. Raylib's
        // own 3D drawing (the development lines) goes through these; the meshes get the product as a uniform.
        Matrix4x4 projection = ViewTransform.Projection(camera.FieldOfView, screen.Aspect, camera.NearClip, camera.FarClip);
        Matrix4x4 view = ViewTransform.View(camera.Node.Position, camera.Node.Rotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        Vector3 eye = camera.Node.Position;
        if (light is null || light.IsDestroyed)
        {
            // No sun: the sky light alone.
            programs.SetFrame(projection * view, -Vector3.UnitY, Vector3.Zero, Vector3.One, eye);
            return;
        }
        EngineColor c = light.Color;
        EngineColor a = light.Ambient;
        programs.SetFrame(projection * view, light.Node.Forward, new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B), eye);
    }

    private static void EndWorld()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    private static float PixelsPerUnit(Camera camera, Screen screen) =>
        screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Beltshot.Engine.Mathematics.Euler.Deg2Rad));

    private void DrawMeshes(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        if (meshes is not null)
        {
            DrawOneByOne(meshes, renderers);
            return;
        }
        batcher.Build(renderers, eye, forward, pixelsPerUnit);
        // Opaque meshes replace what is behind them; blending them would only cost time.
        Rlgl.DisableColorBlend();
        buffers.Draw(batcher, programs);
        programs.EndDraws();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Raylib's stock material, one draw per renderer: flat, slow, but the game stays playable.</summary>
    private void DrawOneByOne(PrimitiveMeshes meshes, IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Color.A <= 0f) continue;
            Raylib.DrawMesh(meshes.Get(r.Mesh.Shape), programs.Fallback(RaylibColors.ToRaylib(r.Color)),
                ViewTransform.Model(r.Node.LocalToWorld));
        }
    }

    private static void DrawLines(IReadOnlyList<DebugLine> lines)
    {
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawLine3D(lines[i].From, lines[i].To, RaylibColors.ToRaylib(lines[i].Color));
    }

    public void Dispose()
    {
        supersampler?.Dispose();
        buffers.Dispose();
        labels.Dispose();
        programs.Dispose();
        meshes?.Dispose();
    }
}
