/*
 * Gives interface tests a scene, a canvas and a pointer in one object. Tests build nodes under
 * Root and advance time with Step; input and window changes take effect through the frames that
 * are run.
 */
using System.Numerics;
using Beltshot.Engine.Hosting;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;

namespace Beltshot.Engine.Tests.UI;

/// <summary>A scene with one canvas, run headless at a window size, with a player's pointer.</summary>
internal sealed class UiWorld
{
    public UiWorld(int width = 1080, int height = 1920)
    {
        // An exception in a component should fail the test instead of being swallowed by the
        // scene.
        Scene = new Scene { CatchComponentExceptions = false };
        Host = new HeadlessHost(Scene, width: width, height: height);
        Canvas = Ui.Canvas(Scene);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public UiCanvas Canvas { get; }
    public Node Root => Canvas.Node;
    public UiSystem Interface => Scene.Interface;

    public void Resize(int width, int height)
    {
        // Only the screen size changes here; the layout follows at the next Step.
        Scene.Rendering.Screen.Width = width;
        Scene.Rendering.Screen.Height = height;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Click(Vector2 at) => Host.Click(at);

    /// <summary>
    /// The centre comes from the last layout, so a new component needs a Step before it is clicked.
    /// </summary>
    public void Click(Component c) => Host.Click(Ui.RectOf(c).ScreenBox.Center);

    public void Press(Vector2 at)
    {
        // Press, move and release each run a frame of their own, so the interface sees them one
        // after another.
        Scene.Input.PressPrimary(at);
        Step();
    }

    public void MoveTo(Vector2 at)
    {
        Scene.Input.SetPointer(at);
        Step();
    }

    public void Release(Vector2 at)
    {
        Scene.Input.ReleasePrimary(at);
        Step();
    }

    public void Type(string text)
    {
        Scene.Input.TypeText(text);
        Step();
    }

    public void Key(Beltshot.Engine.Input.Key key) => Host.PressKey(key);
}
