using System.Numerics;
using Beltshot.Engine.Input;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Hosting;

/// <summary>
/// Runs a scene with no window: a fixed frame time and input injected the way a player would give it
/// (press, then release on the next frame). Tests, tools, the bot and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene scene, float frameSeconds = 1f / 60f, int width = 540, int height = 960)
    {
        Scene = scene;
        FrameSeconds = frameSeconds;
        scene.Rendering.Screen.Width = width;
        scene.Rendering.Screen.Height = height;
    }

    public Scene Scene { get; }
    public float FrameSeconds { get; set; }

    public void Step() => Scene.Tick(FrameSeconds);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses the primary button at a screen point for one frame and releases it on the next.</summary>
    public void Click(Vector2 screenPoint)
    {
        Scene.Input.PressPrimary(screenPoint);
        Step();
        Scene.Input.ReleasePrimary(screenPoint);
        Step();
    }

    /// <summary>Clicks where the main camera shows this world point; false when there is no camera or it is behind it.</summary>
    public bool ClickWorld(Vector3 worldPoint)
    {
        var camera = Scene.Rendering.MainCamera;
        if (camera is null) return false;
        Vector3 screen = camera.WorldToScreenPoint(worldPoint);
        if (screen.Z <= 0f) return false;
        Click(new Vector2(screen.X, screen.Y));
        return true;
    }

    public void PressKey(Key key)
    {
        Scene.Input.PressKey(key);
        Step();
        Scene.Input.ReleaseKey(key);
        Step();
    }
}
